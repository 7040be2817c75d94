using Peekhaven.Engine;

namespace Peekhaven.Shell;

/// <summary>
/// Why the game cannot start: what failed, which file, what the player can do. The first one reported
/// replaces the splash with the failure screen and makes the run end with a failing exit status.
/// </summary>
public sealed record StartFailure(string what, string? file, string advice)
{
    /// <summary>The terms <see cref="what"/> and <see cref="advice"/> are the English of, for the failure screen.</summary>
    public string? whatTerm { get; init; }

    public string? adviceTerm { get; init; }

    /// <summary>Technical detail shown after the translated <see cref="whatTerm"/> as it is (an error message).</summary>
    public string? detail { get; init; }

    /// <summary>The {[FOLDER]} of the advice, when it names one.</summary>
    public string? folder { get; init; }

    public const string ReinstallAdvice = "The game's files are damaged or missing. Reinstall the game, then start it again.";
    public const string AgainAdvice = "Start the game again; if this keeps happening, reinstall it.";

    /// <summary>The managers' scene did not come up whole.</summary>
    public static StartFailure Managers(string? detail) => new(
        "The game's managers could not start" + (string.IsNullOrEmpty(detail) ? string.Empty : ": " + detail), null, AgainAdvice)
    {
        whatTerm = "Heavy/StartFailedManagers", adviceTerm = "Heavy/StartAdviceAgain", detail = detail,
    };

    /// <summary>The first failure reported in this run, or null.</summary>
    public static StartFailure? current { get; private set; }

    public static void Report(StartFailure failure)
    {
        if (current != null)
        {
            return;
        }

        current = failure;
        Log.Error("start-up failed: " + failure.what + (failure.file != null ? " (" + failure.file + ")" : string.Empty) + ". " + failure.advice);
    }

    /// <summary>Forgets the failure (between tests).</summary>
    public static void Reset() => current = null;

    public static StartFailure Catalogue(string? detail) => new(
        "The level catalogue could not be read" + (string.IsNullOrEmpty(detail) ? string.Empty : ": " + detail),
        ContentRoot.Resolve(CataloguePath, ".json"),
        ReinstallAdvice)
    {
        whatTerm = "Heavy/StartFailedCatalogue", adviceTerm = "Heavy/StartAdviceReinstall", detail = detail,
    };

    public const string CataloguePath = "levels/levels";
}
