using Peekhaven.Play;

namespace Peekhaven.Menus;

/// <summary>Progression's celebration screens, pushed on the game scene's menu stack once it exists.</summary>
public sealed class GameMenuScreens : IProgressionScreens
{
    public void ShowLevelUnlocked() => Live()?.LevelUnlocked();

    public void ShowLevelCompleted() => Live()?.LevelCompleted();

    public void ShowDailyLevelCompleted() => Live()?.DailyLevelCompleted();

    private static GameMenuController? Live() => GameMenuController.instanceExists ? GameMenuController.instance : null;
}
