namespace Peekhaven.Services;

/// <summary>Gameplay events for the analytics service: one method per event, parameters in the order recorded.</summary>
public interface IAnalytics
{
    /// <summary>Starts (or restarts) recording for a profile; nothing is recorded before the first call.</summary>
    void SetProfileID(string profileID);

    void TutorialCompleted(bool skipped);

    void LevelStarted(string levelIdentifier);

    void LevelUnlocked(string levelIdentifier, float levelDuration);

    void LevelCompleted(string levelIdentifier, float levelDuration);

    void PieceFound(string levelIdentifier, string pieceIdentifier, int pieceLocation, float duration);

    void PieceMoved(int pieceLocation);

    void DailyLevelStarted();

    void DailyLevelCompleted(float levelDuration);

    void ZenModeStarted(string levelIdentifier);

    void ZenModeEnded(int piecesFound, string levelIdentifier);

    void ZenModeSkip();

    void ZenModeMapChange(string fromLevelIdentifier, string toLevelIdentifier);

    void CoinsEarned(int coinsEarned, int totalCoins);

    // Photos, cards and the wheel.
    void PhotoTaken(string levelIdentifier, int totalPhotos);

    void CardPurchased(string cardIdentifier, int totalCards);

    void DailySpin();

    // Power-ups.
    void PowerUpInventory(int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount);

    void PowerUpPurchased(string levelIdentifier, string powerUpIdentifier, int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount);

    /// <summary>Recorded as "powerUpUsed".</summary>
    void PowerUpActivated(string levelIdentifier, string powerUpIdentifier, string pieceIdentifier);

    // Settings
    void SetLanguage(string languageIdentifier);

    void SetNotificationToggled(bool allowed);
}
