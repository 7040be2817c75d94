using Peekhaven.Engine;

namespace Peekhaven.Shell;

/// <summary>
/// Why the game cannot start: what failed, which file, what the player can do. The first one reported
/// replaces the splash with the failure screen and makes the run end with a failing exit status.
/// </summary>
public sealed record StartFailure(string what, string? file, string advice)
{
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
        "The game's files are damaged or missing. Reinstall the game, then start it again.");

    public const string CataloguePath = "levels/levels";
}
