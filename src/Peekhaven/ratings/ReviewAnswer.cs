using Peekhaven.Engine;

namespace Peekhaven.Ratings;

/// <summary>
/// The player's last answer to the rating card, kept on this machine only: the stars given (0 for none), whether
/// the store page was opened, and the version asked in.
/// </summary>
public readonly record struct ReviewAnswer(int stars, bool openedStore, string version)
{
    public const string StarsKey = "RatingCardStars";
    public const string OpenedStoreKey = "RatingCardOpenedStore";
    public const string VersionKey = "RatingCardVersion";

    /// <summary>The stored answer, or null when the card was never answered.</summary>
    public static ReviewAnswer? Load()
        => Prefs.HasKey(VersionKey)
            ? new ReviewAnswer(Prefs.GetInt(StarsKey, 0), Prefs.GetInt(OpenedStoreKey, 0) == 1, Prefs.GetString(VersionKey, string.Empty))
            : null;

    public void Save()
    {
        Prefs.SetInt(StarsKey, stars);
        Prefs.SetInt(OpenedStoreKey, openedStore ? 1 : 0);
        Prefs.SetString(VersionKey, version);
        Prefs.Save();
    }
}
