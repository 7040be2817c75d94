using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;

namespace Peekhaven.Tests.Menus;

/// <summary>
/// Walks the labels under some screens in every shipped language: a text with letters must come from a term
/// the language really has (not the English fallback), a text set from code must change with the language
/// unless it is a name, and no text may leave its box.
/// </summary>
internal sealed class TranslationWalk
{
    /// <summary>Names that read the same in every language.</summary>
    public static readonly HashSet<string> Names = new(StringComparer.Ordinal) { "Peekhaven", "Orvana", "Zen" };

    private readonly Dictionary<Label, string> _english = new();
    private readonly List<string> _faults = new();

    public int labelsSeen { get; private set; }

    public IReadOnlyList<string> faults => _faults;

    public static IEnumerable<string> LanguageCodes()
    {
        LocalizationManager.LoadFromContent();
        // English first: the texts set from code are remembered in it.
        return LocalizationManager.languages.Select(l => l.code).OrderBy(c => c == "en" ? 0 : 1).ToList();
    }

    /// <summary>Checks every active label under <paramref name="roots"/> in the current language.</summary>
    public void Check(string code, IEnumerable<Component> roots)
    {
        foreach (var language in LocalizationManager.languages)
        {
            Names.Add(language.nativeName ?? language.name); // each language names itself in its own words
        }

        var translations = new HashSet<string>(LocalizationManager.currentLanguageInfo!.terms.Values, StringComparer.Ordinal);
        foreach (var root in roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                var text = label.text;
                if (!System.Text.RegularExpressions.Regex.Replace(text, "<[^>]*>", string.Empty).Any(char.IsLetter))
                {
                    continue;
                }

                labelsSeen++;
                var where = $"{code}: {Path(label)} \"{text}\"";
                var term = label.GetComponent<Localize>()?.term ?? string.Empty;
                if (term.Length > 0)
                {
                    if (!LocalizationManager.TryGetTranslation(term, out _))
                    {
                        _faults.Add($"{where}: term {term} missing in this language");
                    }
                }
                else if (code == "en")
                {
                    _english[label] = text;
                }
                else if (_english.TryGetValue(label, out var english) && english == text && !Names.Contains(text) && !translations.Contains(text))
                {
                    _faults.Add($"{where}: stays English");
                }

                var rect = label.rectTransform!.rect;
                var ink = label.textBounds;
                if (ink.xMin < rect.xMin - 1f || ink.xMax > rect.xMax + 1f || ink.yMin < rect.yMin - 1f || ink.yMax > rect.yMax + 1f)
                {
                    _faults.Add($"{where}: text {ink} outside its box {rect}");
                }
            }
        }
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t != null; t = t.parent)
        {
            names.Add(t.sceneObject.name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
