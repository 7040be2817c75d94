namespace Peekhaven.Engine.Rendering;

/// <summary>The sorting layers, back to front. Names match the ones content uses.</summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly string[] Names = { "Background", "Default", "Characters", "Doors", "Foreground" };
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> names => Names;

    /// <summary>Position of a layer from the back; unknown names fall back to "Default" with one warning.</summary>
    public static int ValueOf(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return 1;
        }

        var i = Array.IndexOf(Names, layerName);
        if (i >= 0)
        {
            return i;
        }

        lock (Warned)
        {
            if (Warned.Add(layerName))
            {
                Log.Warning($"Unknown sorting layer \"{layerName}\"; using \"Default\"");
            }
        }

        return 1;
    }

    public static string NameOf(int value) => (uint)value < (uint)Names.Length ? Names[value] : DefaultName;
}
