namespace Peekhaven.Engine.Rendering;

/// <summary>The sorting layers, back to front, as the engine settings name them.</summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static string[] _names = { DefaultName };
    private static int _default;
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> names => _names;

    /// <summary>Position of a layer from the back; unknown names fall back to "Default" with one warning.</summary>
    public static int ValueOf(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return _default;
        }

        var i = Array.IndexOf(_names, layerName);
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

        return _default;
    }

    public static string NameOf(int value) => (uint)value < (uint)_names.Length ? _names[value] : DefaultName;

    internal static void Use(IReadOnlyList<string> layers)
    {
        _names = layers.ToArray();
        _default = Array.IndexOf(_names, DefaultName);
        lock (Warned)
        {
            Warned.Clear();
        }
    }
}
