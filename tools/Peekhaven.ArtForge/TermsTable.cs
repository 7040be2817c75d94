namespace Peekhaven.ArtForge;

/// <summary>
/// Every text the game shows, in every language, as one table: a term gets all its translations in
/// one line, so a language can never silently miss a key. <see cref="TermsStep"/> writes the files.
/// </summary>
public static partial class TermsTable
{
    public sealed record Language(string Code, string Name, string NativeName);

    /// <summary>Column order of every entry below.</summary>
    public static readonly Language[] Languages =
    [
        new("en", "English", "English"),
        new("fr", "French", "Français"),
        new("de", "German", "Deutsch"),
        new("es-ES", "Spanish (Spain)", "Español (España)"),
        new("es-US", "Spanish (United States)", "Español (Estados Unidos)"),
        new("pt-BR", "Portuguese (Brazil)", "Português (Brasil)"),
        new("pt-PT", "Portuguese (Portugal)", "Português (Portugal)"),
        new("it", "Italian", "Italiano"),
        new("ja", "Japanese", "日本語"),
        new("zh-CN", "Chinese (Simplified)", "简体中文"),
        new("zh-TW", "Chinese (Traditional)", "繁體中文"),
    ];

    public sealed record Term(string Key, string[] Texts);

    /// <summary>All terms, grouped as they are written; keys are unique.</summary>
    public static IReadOnlyList<Term> All => _all ??= Build();

    private static List<Term>? _all;

    private static List<Term> Build()
    {
        var list = new List<Term>();
        Tutorials(list);
        Notifications(list);
        Collectibles(list);
        Wheel(list);
        Menus(list);
        Play(list);
        Store(list);
        Services(list);
        Snapshots(list);
        Analytics(list);
        Art(list);
        Notebooks(list);
        Comfort(list);
        InputHints(list);
        Clues(list);
        var duplicate = list.GroupBy(t => t.Key).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new InvalidOperationException($"term {duplicate.Key} is written twice");
        return list;
    }

    /// <summary>A term with its own text for every column.</summary>
    private static void T(List<Term> list, string key, string en, string fr, string de, string esES, string esUS,
        string ptBR, string ptPT, string it, string ja, string zhCN, string zhTW) =>
        list.Add(new Term(key, [en, fr, de, esES, esUS, ptBR, ptPT, it, ja, zhCN, zhTW]));

    /// <summary>A term whose Spanish reads the same on both sides of the ocean.</summary>
    private static void S(List<Term> list, string key, string en, string fr, string de, string es,
        string ptBR, string ptPT, string it, string ja, string zhCN, string zhTW) =>
        T(list, key, en, fr, de, es, es, ptBR, ptPT, it, ja, zhCN, zhTW);

    /// <summary>A short label whose Spanish and whose Portuguese are each the same in both variants.</summary>
    private static void P(List<Term> list, string key, string en, string fr, string de, string es, string pt,
        string it, string ja, string zhCN, string zhTW) =>
        T(list, key, en, fr, de, es, es, pt, pt, it, ja, zhCN, zhTW);
}
