using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Peekhaven.Online;

namespace Peekhaven.Services.Store;

/// <summary>Display-name rules: what a player may choose, when two names count as the same, and generated names.</summary>
public static class DisplayNames
{
    /// <summary>Null when the name is acceptable, otherwise a message to show the player.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "A display name is required.";
        if (name.Length != name.Trim().Length)
            return "A display name cannot start or end with a space.";
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(ch))
                return "A display name cannot contain broken characters.";
            if (IsInvisible(ch))
                return "A display name cannot contain control or invisible characters.";
            if (ch != ' ' && char.IsWhiteSpace(ch))
                return "A display name can only use plain spaces between words.";
        }
        if (name.Contains("  ", StringComparison.Ordinal))
            return "A display name cannot contain two spaces in a row.";
        int length = new StringInfo(name).LengthInTextElements;
        if (length < GameServicesLimits.MinDisplayNameLength || length > GameServicesLimits.MaxDisplayNameLength)
            return $"A display name must be {GameServicesLimits.MinDisplayNameLength} to {GameServicesLimits.MaxDisplayNameLength} characters long.";
        return null;
    }

    private static bool IsInvisible(char ch)
    {
        switch (CharUnicodeInfo.GetUnicodeCategory(ch))
        {
            case UnicodeCategory.Control:
            case UnicodeCategory.Format: // zero-width joiners, direction marks, soft hyphen, word joiner
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
                return true;
        }
        // Letters that render as nothing: Hangul fillers, braille blank, the Khmer inherent vowels.
        return ch is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800' or '\u17B4' or '\u17B5' or '\u034F';
    }

    /// <summary>Names that differ only in case or in compatibility forms are the same name.</summary>
    public static string Key(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant();

    private static readonly string[] Adjectives =
    [
        "Amber", "Bold", "Brave", "Bright", "Calm", "Clever", "Cosy", "Curious", "Daring", "Dapper", "Eager", "Fancy",
        "Gentle", "Glad", "Golden", "Happy", "Humble", "Jolly", "Keen", "Kind", "Lucky", "Merry", "Mighty", "Misty",
        "Nimble", "Noble", "Plucky", "Proud", "Quick", "Quiet", "Rosy", "Rusty", "Sharp", "Shy", "Silver", "Sleepy",
        "Sly", "Snowy", "Sunny", "Swift", "Tidy", "Wise", "Witty", "Zesty",
    ];

    private static readonly string[] Nouns =
    [
        "Badger", "Bear", "Beetle", "Crow", "Deer", "Dove", "Duck", "Falcon", "Ferret", "Finch", "Fox", "Frog", "Gecko",
        "Goose", "Hare", "Hawk", "Hedgehog", "Heron", "Koala", "Lark", "Lemur", "Lynx", "Magpie", "Mole", "Moose",
        "Newt", "Otter", "Owl", "Panda", "Pigeon", "Puffin", "Rabbit", "Raven", "Robin", "Seal", "Sparrow", "Squirrel",
        "Stoat", "Swan", "Tiger", "Toad", "Turtle", "Weasel", "Wren",
    ];

    /// <summary>A readable name such as "SwiftOtter4821": at most 20 characters, so it fits a board row whole.</summary>
    public static string Generate()
    {
        string adjective = Adjectives[RandomNumberGenerator.GetInt32(Adjectives.Length)];
        string noun = Nouns[RandomNumberGenerator.GetInt32(Nouns.Length)];
        return adjective + noun + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
    }
}
