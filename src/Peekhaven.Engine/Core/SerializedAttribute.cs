namespace Peekhaven.Engine;

/// <summary>Marks a private field that templates and data assets may set by its code name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
