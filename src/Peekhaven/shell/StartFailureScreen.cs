using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;

namespace Peekhaven.Shell;

/// <summary>
/// The screen shown instead of the splash when the game cannot start; its button, Esc or Enter close the game.
/// It speaks the player's language (the system's, as no profile is loaded yet) wherever the terms could be read,
/// and English where they could not.
/// </summary>
public sealed class StartFailureScreen : Component
{
    public const string TitleTerm = "Heavy/StartFailedTitle";
    public const string FileTerm = "Light/StartFailedFile";
    public const string QuitTerm = "Light/Quit";

    public Label? titleLabel;
    public Label? whatLabel;
    public Label? fileLabel;
    public Label? adviceLabel;
    public Label? quitLabel;

    /// <summary>Where the system's locale is read from (a test gives its own).</summary>
    public Func<string, string?> environment { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>The failure on screen, or null while hidden.</summary>
    public StartFailure? shown { get; private set; }

    public void Show(StartFailure failure)
    {
        shown = failure;
        SpeakSystemLanguage();
        Set(titleLabel, Say(TitleTerm, "Peekhaven cannot start"));
        var what = failure.whatTerm != null && TryTerm(failure.whatTerm, out var w)
            ? w + (string.IsNullOrEmpty(failure.detail) ? string.Empty : ": " + failure.detail)
            : failure.what;
        Set(whatLabel, what);
        Set(fileLabel, failure.file == null ? string.Empty : Say(FileTerm, "File: {[FILE]}").Replace("{[FILE]}", failure.file, StringComparison.Ordinal));
        var advice = failure.adviceTerm != null && TryTerm(failure.adviceTerm, out var a) ? a : failure.advice;
        Set(adviceLabel, advice.Replace("{[FOLDER]}", failure.folder ?? string.Empty, StringComparison.Ordinal));
        Set(quitLabel, Say(QuitTerm, "Quit"));
        sceneObject.SetActive(true);
    }

    public void Close() => Application.Quit();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return))
        {
            Close();
        }
    }

    private void SpeakSystemLanguage()
    {
        try
        {
            var locale = Desktop.Platform.DesktopProfileStore.LocaleFromEnvironment(environment);
            var code = AppController.ConvertFromOrvanaLanguageCode(locale.language, locale.country);
            var name = LocalizationManager.GetLanguageFromCode(code, exactMatch: false);
            if (string.IsNullOrEmpty(name))
            {
                // No language of ours in the system's settings: English, whatever was current before.
                LocalizationManager.CurrentLanguageCode = "en";
            }
            else if (name != LocalizationManager.CurrentLanguage)
            {
                LocalizationManager.CurrentLanguage = name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException
                                      or System.Text.Json.JsonException or ArgumentException)
        {
            // The terms are part of what may be broken: English it is.
            Log.Warning("the failure screen stays in English: " + e.Message);
        }
    }

    private static bool TryTerm(string term, out string text)
    {
        try
        {
            return LocalizationManager.TryGetTranslation(term, out text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static string Say(string term, string english) => TryTerm(term, out var text) ? text : english;

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
