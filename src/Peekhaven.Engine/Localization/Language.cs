namespace Peekhaven.Engine.Localization;

/// <summary>One language of the game with its terms, as read from localization/&lt;code&gt;.json.</summary>
public sealed class Language
{
    public Language(string code, string name, string? nativeName, IReadOnlyDictionary<string, string> terms)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            throw new ArgumentException("A language needs a code", nameof(code));
        }

        this.code = code;
        this.name = string.IsNullOrEmpty(name) ? code : name;
        this.nativeName = string.IsNullOrEmpty(nativeName) ? this.name : nativeName;
        this.terms = terms;
        var dash = code.IndexOfAny(new[] { '-', '_' });
        languageCode = dash < 0 ? code : code[..dash];
        regionCode = dash < 0 ? string.Empty : code[(dash + 1)..];
    }

    /// <summary>"en", "zh-CN", "pt-BR"…</summary>
    public string code { get; }

    /// <summary>English name, e.g. "Portuguese (Brazil)".</summary>
    public string name { get; }

    public string nativeName { get; }

    /// <summary>The part before the region: "pt" for "pt-BR".</summary>
    public string languageCode { get; }

    /// <summary>The region part, "BR" for "pt-BR"; empty when the code has none.</summary>
    public string regionCode { get; }

    public IReadOnlyDictionary<string, string> terms { get; }

    public override string ToString() => $"{name} ({code})";
}
