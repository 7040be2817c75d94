/*
 * Records analytics calls as text, so a test can compare a whole sequence of events with plain
 * strings. The interface methods pass their own name and arguments to Add, which formats them and
 * appends the result to one list. Nothing is sent, filtered or merged, so repeated calls give
 * repeated entries. Names come from nameof, which means that renaming a method also changes the
 * text that tests must expect.
 */
using System.Globalization;
using Peekhaven.Services;

namespace Peekhaven.Tests.Fakes;

/// <summary>Keeps every event as "Name(arg, arg)" in the order recorded.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> events { get; } = new();

    public void SetProfileID(string profileID) => Add(nameof(SetProfileID), profileID);
    /// <summary>
    /// A bool is written with a capital, as in "TutorialCompleted(True)".
    /// </summary>
    public void TutorialCompleted(bool skipped) => Add(nameof(TutorialCompleted), skipped);
    public void LevelStarted(string levelIdentifier) => Add(nameof(LevelStarted), levelIdentifier);
    public void LevelUnlocked(string levelIdentifier, float levelDuration) => Add(nameof(LevelUnlocked), levelIdentifier, levelDuration);
    public void LevelCompleted(string levelIdentifier, float levelDuration) => Add(nameof(LevelCompleted), levelIdentifier, levelDuration);
    public void PieceFound(string levelIdentifier, string pieceIdentifier, int pieceLocation, float duration)
        => Add(nameof(PieceFound), levelIdentifier, pieceIdentifier, pieceLocation, duration);
    public void PieceMoved(int pieceLocation) => Add(nameof(PieceMoved), pieceLocation);
    public void DailyLevelStarted() => Add(nameof(DailyLevelStarted));
    /// <summary>
    /// A whole number of seconds loses its decimals: 30f gives "DailyLevelCompleted(30)".
    /// </summary>
    public void DailyLevelCompleted(float levelDuration) => Add(nameof(DailyLevelCompleted), levelDuration);
    public void ZenModeStarted(string levelIdentifier) => Add(nameof(ZenModeStarted), levelIdentifier);
    /// <summary>
    /// The count comes before the level here, unlike in the level events, and expected strings have
    /// to follow that order.
    /// </summary>
    public void ZenModeEnded(int piecesFound, string levelIdentifier) => Add(nameof(ZenModeEnded), piecesFound, levelIdentifier);
    public void ZenModeSkip() => Add(nameof(ZenModeSkip));
    public void ZenModeMapChange(string fromLevelIdentifier, string toLevelIdentifier) => Add(nameof(ZenModeMapChange), fromLevelIdentifier, toLevelIdentifier);
    public void CoinsEarned(int coinsEarned, int totalCoins) => Add(nameof(CoinsEarned), coinsEarned, totalCoins);
    public void PhotoTaken(string levelIdentifier, int totalPhotos) => Add(nameof(PhotoTaken), levelIdentifier, totalPhotos);
    public void CardPurchased(string cardIdentifier, int totalCards) => Add(nameof(CardPurchased), cardIdentifier, totalCards);
    public void DailySpin() => Add(nameof(DailySpin));
    /// <summary>
    /// The four amounts keep this order in PowerUpPurchased as well, where they follow the level
    /// and the power-up.
    /// </summary>
    public void PowerUpInventory(int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount)
        => Add(nameof(PowerUpInventory), flowerCurrency, arrowCount, hotColdCount, coinMultiplierCount);
    public void PowerUpPurchased(string levelIdentifier, string powerUpIdentifier, int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount)
        => Add(nameof(PowerUpPurchased), levelIdentifier, powerUpIdentifier, flowerCurrency, arrowCount, hotColdCount, coinMultiplierCount);
    public void PowerUpActivated(string levelIdentifier, string powerUpIdentifier, string pieceIdentifier)
        => Add(nameof(PowerUpActivated), levelIdentifier, powerUpIdentifier, pieceIdentifier);
    public void SetLanguage(string languageIdentifier) => Add(nameof(SetLanguage), languageIdentifier);
    public void SetNotificationToggled(bool allowed) => Add(nameof(SetNotificationToggled), allowed);

    /// <summary>
    /// Joins the arguments with a comma and a space, so a level "a" with 12.5 seconds becomes
    /// "LevelCompleted(a, 12.5)", and a call without arguments ends in "()". The invariant culture
    /// keeps the decimal point the same on each machine. A null argument turns into empty text, so
    /// it looks the same as an empty string.
    /// </summary>
    private void Add(string name, params object[] args)
        => events.Add(name + "(" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + ")");
}
