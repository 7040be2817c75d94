using Peekhaven.Engine;

namespace Peekhaven.Menus;

/// <summary>
/// Hands the three celebration screens to the game scene's in-game menu controller once the scene is up
/// (the shell adds that controller after the scene is built); a game scene played on its own gets one here.
/// </summary>
public sealed class LevelCompletionScreens : Component
{
    public LevelCompletionMenu? unlocked;
    public LevelCompletionMenu? completed;
    public LevelCompletionMenu? daily;

    protected override void Start() => Attach();

    public GameMenuController Attach()
    {
        var menus = GameMenuController.instanceExists ? GameMenuController.instance : null;
        if (menus == null)
        {
            var host = new SceneObject("Game Menus");
            host.transform.SetParent(transform, false);
            var stack = host.AddComponent<UIMenuController>()!;
            menus = host.AddComponent<GameMenuController>()!;
            menus.menuController = stack;
        }

        menus.levelUnlockedMenu = unlocked;
        menus.levelCompletedMenu = completed;
        menus.dailyLevelCompletedMenu = daily;
        return menus;
    }
}
