namespace Peekhaven.Platform.Java;

/// <summary>The host's Java runtime: makes Java objects and gives the engine's current activity.</summary>
public interface IJavaRuntime
{
    IJavaObject NewObject(string className, object?[] args);

    IJavaObject currentActivity { get; }
}
