namespace Peekhaven.Platform.Java;

/// <summary>
/// A Java object seen from C#: method calls and field reads by name. Values are C# primitives, strings,
/// string arrays, other <see cref="IJavaObject"/>s (lists answer "size" and "get") or null.
/// </summary>
public interface IJavaObject
{
    object? Call(string method, params object?[] args);

    object? Get(string field);
}
