namespace Peekhaven.Platform.Java;

/// <summary>
/// The engine's Java call facility. The Android host (or a test) installs its runtime; elsewhere there is
/// none and the Android implementation cannot start.
/// </summary>
public static class JavaBridge
{
    /// <summary>The host's Java runtime; null where there is no Java.</summary>
    public static IJavaRuntime? runtime { get; set; }

    public static IJavaObject Create(string className, params object?[] args) =>
        (runtime ?? throw new PlatformNotSupportedException("no Java bridge")).NewObject(className, args);

    public static IJavaObject Activity =>
        (runtime ?? throw new PlatformNotSupportedException("no Java bridge")).currentActivity;

    /// <summary>Java text values arrive as strings or as objects whose toString() gives the text.</summary>
    public static string? AsText(object? value) => value switch
    {
        null => null,
        string s => s,
        IJavaObject o => o.Call("toString") as string,
        _ => value.ToString(),
    };

    public static int AsInt(object? value) => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
}
