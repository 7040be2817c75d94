namespace Peekhaven.Deeplinks;

/// <summary>
/// Which addresses the game accepts as the one it was opened with: its own scheme, absolute, short, printable.
/// An address is only ever data (logged and stored); nothing is run or opened from it.
/// </summary>
public static class DeepLinkAddress
{
    public const string Scheme = "peekhaven";

    public const int MaxLength = 2048;

    /// <summary>Whether the text is meant as an address of ours (so a command line reads it as one, not as a flag).</summary>
    public static bool LooksLikeOne(string? text)
        => text != null && text.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase);

    /// <summary>The address as it will be kept, or null when it is refused.</summary>
    public static string? Accept(string? text)
    {
        if (text == null)
        {
            return null;
        }

        var address = text.Trim();
        if (address.Length <= Scheme.Length + 1 || address.Length > MaxLength || !LooksLikeOne(address))
        {
            return null;
        }

        foreach (var ch in address)
        {
            // Control and format characters would let an address forge log lines or hide what it says.
            if (char.IsControl(ch) || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format)
            {
                return null;
            }
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase)
            ? address
            : null;
    }
}
