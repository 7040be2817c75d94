/*
 * Implements the analytics interface without recording anything: each event discards its arguments
 * and calls the inherited Missing(). Code that reports events can therefore call it like any other
 * analytics service. An event added to IAnalytics needs a matching line here, or the class no
 * longer compiles.
 */
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

/// <summary>
/// No event returns a value, so a caller cannot tell from the call that nothing was recorded.
/// </summary>
public sealed class MissingAnalytics : MissingService, IAnalytics
{
    public MissingAnalytics() : base("analytics") { }

    /// <summary>
    /// The id is not kept, so calling this before or after the other events makes no difference
    /// here.
    /// </summary>
    public void SetProfileID(string profileID) => Missing();
    public void TutorialCompleted(bool skipped) => Missing();
    public void LevelStarted(string levelIdentifier) => Missing();
    public void LevelUnlocked(string levelIdentifier, float levelDuration) => Missing();
    public void LevelCompleted(string levelIdentifier, float levelDuration) => Missing();
    public void PieceFound(string levelIdentifier, string pieceIdentifier, int pieceLocation, float duration) => Missing();
    public void PieceMoved(int pieceLocation) => Missing();
    public void DailyLevelStarted() => Missing();
    public void DailyLevelCompleted(float levelDuration) => Missing();
    public void ZenModeStarted(string levelIdentifier) => Missing();
    public void ZenModeEnded(int piecesFound, string levelIdentifier) => Missing();
    public void ZenModeSkip() => Missing();
    public void ZenModeMapChange(string fromLevelIdentifier, string toLevelIdentifier) => Missing();
    public void CoinsEarned(int coinsEarned, int totalCoins) => Missing();
    public void PhotoTaken(string levelIdentifier, int totalPhotos) => Missing();
    public void CardPurchased(string cardIdentifier, int totalCards) => Missing();
    public void DailySpin() => Missing();
    public void PowerUpInventory(int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount) => Missing();
    public void PowerUpPurchased(string levelIdentifier, string powerUpIdentifier, int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount) => Missing();
    public void PowerUpActivated(string levelIdentifier, string powerUpIdentifier, string pieceIdentifier) => Missing();
    public void SetLanguage(string languageIdentifier) => Missing();
    /// <summary>
    /// Only the report is dropped: NotificationConsent writes the answer to the record and saves it
    /// before calling this.
    /// </summary>
    public void SetNotificationToggled(bool allowed) => Missing();
}
