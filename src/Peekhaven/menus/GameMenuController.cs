using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Menus;

/// <summary>
/// The game scene's router: pause-type menus over the game, the completion screens (queued behind an
/// open overlay), next level and leaving the tutorial. Esc pauses play and, on the pause menu, resumes.
/// </summary>
public sealed class GameMenuController : Singleton<GameMenuController>
{
    public const float PauseFadeSeconds = 0.3f;
    public const float ResumeDelaySeconds = 0.5f;

    public UIMenuController? menuController;

    /// <summary>The scene's play controller: Esc only pauses while it has a level and play input on.</summary>
    public GameController? game;
    public FadeGroup? pauseBackground;

    public UIMenu? pauseMenu;
    public UIMenu? powerUpStoreMenu;
    public UIMenu? categoryMenu;
    public UIMenu? categoryCompletedMenu;
    public UIMenu? settingsMenu;
    public UIMenu? levelUnlockedMenu;
    public UIMenu? levelCompletedMenu;
    public UIMenu? dailyLevelCompletedMenu;

    /// <summary>The scene's menu keys: while a card is up over play, Esc is theirs.</summary>
    public Inputs.MenuKeys? keys;

    private Tween? _pauseFade;

    protected override void OnDestroy()
    {
        _pauseFade?.Kill();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && keys is not { popupShown: true })
        {
            Back();
        }
    }

    /// <summary>
    /// Esc: from play opens the pause menu, from the pause menu resumes, from the in-game settings goes back to
    /// the pause menu. Nothing while a menu is still animating, another overlay is up, a level loads or a
    /// sequence has switched play input off.
    /// </summary>
    public void Back()
    {
        var current = menuController?.currentMenu;
        if (current == null)
        {
            return;
        }

        if (current == pauseMenu)
        {
            Resume();
        }
        else if (current == settingsMenu)
        {
            // A dialog open over the settings (comfort) closes first.
            if (!Inputs.ModalDialog.CloseTop(settingsMenu.sceneObject))
            {
                SettingsBack();
            }
        }
        else if (current == menuController!.initialMenu && game is { isLevelLoading: false, isGameUIDisabled: false, levelState: not null })
        {
            Pause();
        }
    }

    public void PauseAndShow(UIMenu? menu)
    {
        GameSession.current?.Pause();

        if (pauseBackground != null)
        {
            var group = pauseBackground;
            _pauseFade?.Kill();
            group.sceneObject.SetActive(true);
            group.blocksRaycasts = true;
            group.alpha = 0f;
            _pauseFade = Tween.To(() => group.alpha, a => group.alpha = a, 1f, PauseFadeSeconds);
        }

        menuController?.PushMenu(menu, null, addToPending: false);
    }

    public void Pause() => PauseAndShow(pauseMenu);

    public void PowerUpStoreMenu()
    {
        GameServices.current.powerUps.HidePopupMenu();
        (powerUpStoreMenu as PowerUps.PowerUpStoreMenu)?.UpdateForShow();
        PauseAndShow(powerUpStoreMenu);
    }

    public void CategoryMenu()
    {
        GameServices.current.powerUps.HidePopupMenu();
        if (categoryMenu != null)
        {
            PauseAndShow(categoryMenu);
        }
    }

    public void Resume()
    {
        if (pauseBackground != null)
        {
            var group = pauseBackground;
            _pauseFade?.Kill();
            // Play is back while the dim fades: it must not swallow the next click.
            group.blocksRaycasts = false;
            _pauseFade = Tween.To(() => group.alpha, a => group.alpha = a, 0f, PauseFadeSeconds)
                .SetDelay(ResumeDelaySeconds)
                .OnComplete(() => group.sceneObject.SetActive(false));
        }

        menuController?.PopMenu(() => GameSession.current?.Resume());
    }

    public void Settings() => menuController?.SetCurrentMenu(settingsMenu, null);

    public void SettingsBack() => menuController?.SetCurrentMenu(pauseMenu, null);

    public void Continue() => menuController?.PopMenu(null);

    public void LevelUnlocked() => menuController?.PushMenu(levelUnlockedMenu, null, addToPending: true);

    public void LevelCompleted() => menuController?.PushMenu(levelCompletedMenu, null, addToPending: true);

    public void DailyLevelCompleted() => menuController?.PushMenu(dailyLevelCompletedMenu, null, addToPending: false);

    /// <summary>The category completion overlay for the target that completed it; waits behind an open overlay.</summary>
    public void CategoryCompletedMenu(Target target) => menuController?.PushMenu(categoryCompletedMenu, null, addToPending: true);

    /// <summary>The catalogue entry after the playing one, unless it is hidden or there is none; then the screen just closes.</summary>
    public void PlayNextUnlockedLevel()
    {
        var playing = GameSession.current?.levelData;
        var levels = AppController.instanceExists ? AppController.instance.levelsData?.levels : null;
        if (playing != null && levels != null)
        {
            // The array position of the playing level, not its index among visible levels: with a hidden
            // entry before it the two differ, and the visible index would replay or skip a level.
            var at = Array.FindIndex(levels, l => l != null && l.identifier == playing.identifier);
            if (at >= 0 && at + 1 < levels.Length && levels[at + 1] is { hidden: false } next)
            {
                TransitionController.instance.TransitionToGame(next);
                return;
            }
        }

        Continue();
    }

    public void SkipTutorial()
    {
        GameSession.current?.FinishTutorial(skipped: true);
        TransitionController.instance.TransitionToMenu(MenuState.Levels, checkUserAuth: true);
    }
}
