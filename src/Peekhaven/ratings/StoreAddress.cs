using Peekhaven.Engine.Platform;

namespace Peekhaven.Ratings;

/// <summary>The store page the rating card links to: the --store-url option, or the game's own page.</summary>
public static class StoreAddress
{
    public const string Default = "https://peekhaven.example/store";

    private static string _current = Default;

    public static string current
    {
        get => _current;
        set => _current = Validate(value);
    }

    /// <summary>The address as it will be opened; only web addresses pass.</summary>
    public static string Validate(string value)
        => SystemBrowser.Validate(value) is { } address && address.StartsWith("http", StringComparison.Ordinal)
            ? address
            : throw new FormatException($"the store address must be an http or https address, not \"{value}\"");
}
