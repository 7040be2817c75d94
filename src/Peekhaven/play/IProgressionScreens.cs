namespace Peekhaven.Play;

/// <summary>The celebration screens progression opens.</summary>
public interface IProgressionScreens
{
    void ShowLevelUnlocked();

    void ShowLevelCompleted();

    void ShowDailyLevelCompleted();
}
