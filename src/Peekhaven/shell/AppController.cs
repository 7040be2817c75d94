/*
 * Reacts to sign-in changes by moving the game onto the new profile's record and language. Awake
 * registers for platform events, OnUserStateChange decides whether the profile really changed, and
 * LoadProfile then switches the record before anything reads from it. It finishes by releasing a
 * waiting transition or opening the home menu. The stored previous profile is what each new state
 * is compared with.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>
/// Holds the catalogues, follows the platform's signed-in profile (switching the save record and the
/// display language) and shows or hides the platform's access button.
/// </summary>
public sealed class AppController : Singleton<AppController>, OrvanaEventReceiver
{
    public LevelsData? levelsData;

    public Collectibles.CollectiblesData? collectiblesData;

    /// <summary>Swallows input while the platform's own overlay is on screen.</summary>
    public SceneObject? orvanaInputBlocker;

    /// <summary>
    /// Null until a profile arrives and again after a sign-out, so the next profile is then loaded
    /// without any comparison.
    /// </summary>
    private OrvanaProfile? _previousProfile;
    private bool _orvanaMenuVisible;

    public bool orvanaMenuVisible => _orvanaMenuVisible;

    public OrvanaProfile? previousProfile => _previousProfile;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate instance stops here and never registers for events, so each state change is
        // handled once.
        if (!isRegisteredInstance)
        {
            return;
        }

        Time.targetFrameRate = 60;
        Event.RegisterEventReceiver(this);
    }

    public void CheckUserAuth() => OrvanaSdk.CheckUserAuth();

    public void ShowOrvanaMenu()
    {
        if (_orvanaMenuVisible)
        {
            return;
        }

        _orvanaMenuVisible = true;
        OrvanaSdk.ShowOrvanaAccessButton();
    }

    public void HideOrvanaMenu()
    {
        if (!_orvanaMenuVisible)
        {
            return;
        }

        OrvanaSdk.HideOrvanaAccessButton();
        _orvanaMenuVisible = false;
    }

    public void OnOrvanaUIVisible() => orvanaInputBlocker?.SetActive(true);

    public void OnOrvanaUIHidden() => orvanaInputBlocker?.SetActive(false);

    public void OnUserStateChange(OrvanaSdkState state)
    {
        if (_previousProfile != null)
        {
            if (state.currentProfile != null
                && string.Equals(state.currentProfile.gamerProfileId, _previousProfile.gamerProfileId, StringComparison.Ordinal))
            {
                // The same profile needs no reload. The transition is told that sign-in is
                // complete only while the access button is hidden.
                if (!_orvanaMenuVisible)
                {
                    TransitionController.instance.UserAuthCompleted();
                }

                return;
            }

            // Reached on a different profile or a sign-out: the pending save belongs to the record
            // being left, so it is dropped before any switch.
            SaveManager.instance.CancelQueuedSave();
        }

        _previousProfile = state.currentProfile;
        if (_previousProfile != null)
        {
            StartRoutine(LoadProfile(_previousProfile));
        }
        else
        {
            OrvanaSdk.CheckUserAuth();
        }
    }

    public IEnumerator LoadProfile(OrvanaProfile profile)
    {
        var id = profile.gamerProfileId ?? string.Empty;

        // A record switch that throws must not strand the waiting transition behind a covered screen.
        yield return Guarded(SaveManager.instance.SetCurrentRecordID(id), "record switch");

        var services = GameServices.current;
        services.analytics.SetProfileID(id);
        // Comes after the record switch so that the inventory reported is the new profile's.
        services.powerUps.ReportInventory(SaveManager.instance.currentRecordData);

        var record = SaveManager.instance.currentRecordData;
        if (record.overrideProfileLanguage)
        {
            Engine.Localization.LocalizationManager.CurrentLanguageCode = record.languageOverrideCode!;
        }
        else
        {
            var locale = profile.locale ?? new Locale();
            var code = ConvertFromOrvanaLanguageCode(locale.language, locale.country);
            var language = Engine.Localization.LocalizationManager.GetLanguageFromCode(code, exactMatch: false);
            // With no matching language the current one stays.
            if (!string.IsNullOrEmpty(language))
            {
                Engine.Localization.LocalizationManager.CurrentLanguage = language;
            }

            Log.Info(locale.country + " - " + locale.language + " - " + locale.variant + " : " + code + " - " + language);
        }

        if (_orvanaMenuVisible)
        {
            HideOrvanaMenu();
        }

        var transitions = TransitionController.instance;
        // A transition already waiting for sign-in carries on to its own destination; otherwise
        // the home menu opens, without asking for sign-in again.
        if (transitions.waitingForUserAuth)
        {
            transitions.ClearUserAuthWait();
        }
        else
        {
            transitions.TransitionToMenu(MenuState.Home, checkUserAuth: false);
        }
    }

    /// <summary>
    /// Several codes collapse into one, so the way back depends on the country: "pt-PT" becomes
    /// "pt", which returns as "pt-BR" when the country is "BR".
    /// </summary>
    public static string? ConvertToOrvanaLanguageCode(string? languageCode) => languageCode switch
    {
        null => null,
        "zh-CN" => "zh-Hans",
        "zh-TW" => "zh-Hant",
        "es-US" or "es-ES" => "es",
        "pt-BR" or "pt-PT" => "pt",
        _ => languageCode,
    };

    /// <summary>
    /// The country matters only for "es" and "pt": "es" with "MX" gives "es-US", while "es" with
    /// "AR" or no country gives "es-ES". Unlisted languages pass through unchanged.
    /// </summary>
    public static string? ConvertFromOrvanaLanguageCode(string? language, string? country) => language switch
    {
        null => null,
        "zh-Hans" => "zh-CN",
        "zh-Hant" => "zh-TW",
        "es" => country == "MX" ? "es-US" : "es-ES",
        "pt" => country == "BR" ? "pt-BR" : "pt-PT",
        "hi" => "en",
        _ => language,
    };

    /// <summary>
    /// Runs a routine and its nested routines on its own stack, so an exception at any depth is
    /// caught here. A failure is logged and ends the whole routine, yet the caller continues as if
    /// it had finished.
    /// </summary>
    private static IEnumerator Guarded(IEnumerator routine, string what)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            // Declared outside the try because C# forbids yield return inside a try block that has
            // a catch.
            bool moved;
            try
            {
                moved = stack.Peek().MoveNext();
            }
            catch (Exception e)
            {
                Log.Error(what + " failed: " + e.Message);
                yield break;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            // A nested enumerator is stepped here until it ends and is popped, then its parent
            // resumes; other values go out to the engine to wait on.
            if (stack.Peek().Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                yield return stack.Peek().Current;
            }
        }
    }
}
