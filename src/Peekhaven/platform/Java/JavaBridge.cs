namespace Peekhaven.Platform.Java;

/// <summary>
/// The engine's Java call facility. The Android host (or a test) installs the two hooks; elsewhere they are
/// absent and the Android implementation cannot start.
/// </summary>
public static class JavaBridge
{
    /// <summary>Creates an instance of a Java class with the given constructor arguments.</summary>
    public static Func<string, object?[], IJavaObject>? NewObject { get; set; }

    /// <summary>The engine's current activity.</summary>
    public static Func<IJavaObject>? CurrentActivity { get; set; }

    public static IJavaObject Create(string className, params object?[] args) =>
        (NewObject ?? throw new PlatformNotSupportedException("no Java bridge"))(className, args);

    public static IJavaObject Activity =>
        (CurrentActivity ?? throw new PlatformNotSupportedException("no Java bridge"))();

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
