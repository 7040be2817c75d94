/*
 * Opens the menu that a MenuState asks for by handing it to the UIMenuController, which does the
 * animating. Awake switches the menus on; LoadMenu later switches them off and starts the swap to
 * the chosen one. For Home it passes DailyReward as the completion, so the reward check follows
 * the home menu's entrance. The first-run prompt in Start and the backdrop fade stand apart from
 * that path.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Shell;

namespace Peekhaven.Menus;

/// <summary>
/// The menu scene's router: which menu opens after a transition, the backdrop colour, the first-run
/// notification prompt and the daily reward check.
/// </summary>
public sealed class MenuController : Singleton<MenuController>
{
    public const string shownNotificationPopup = "ShownNotificationPopup";
    public const float BackgroundFadeSeconds = 0.3f;

    public UIMenuController? menuController;

    public UIMenu? homeMenu;
    public UIMenu? settingMenu;
    public UIMenu? languagesMenu;
    public UIMenu? levelsMenu;
    public UIMenu? collectiblesMenu;
    public UIMenu? categoryNotebooksMenu;
    public UIMenu? leaderboardMenu;
    public UIMenu? wheelMenu;
    public UIMenu? dailyRewardPopupMenu;

    public Image? background;
    public NotificationsPopupMenu? notificationsPopupMenu;

    private bool _isLoaded;
    private Tween? _backgroundTween;

    public bool isLoaded => _isLoaded;

    /// <summary>The nine menus in field order; empty slots are menus this build does not have yet.</summary>
    public IEnumerable<UIMenu> menus
    {
        get
        {
            foreach (var menu in new[] { homeMenu, settingMenu, languagesMenu, levelsMenu, collectiblesMenu, categoryNotebooksMenu, leaderboardMenu, wheelMenu, dailyRewardPopupMenu })
            {
                if (menu != null)
                {
                    yield return menu;
                }
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate that did not become the registered instance leaves the menus untouched.
        if (!isRegisteredInstance)
        {
            return;
        }

        // Each menu runs its own set-up once before LoadMenu switches them all off.
        foreach (var menu in menus)
        {
            menu.sceneObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (Prefs.GetInt(shownNotificationPopup, 0) == 0)
        {
            notificationsPopupMenu?.sceneObject.SetActive(true);
            // Stored as soon as the prompt has been shown, whatever the player answers, so the
            // next start skips it.
            Prefs.SetInt(shownNotificationPopup, 1);
        }
    }

    protected override void OnDestroy()
    {
        // Stops a running fade from writing to the image after the scene has gone.
        _backgroundTween?.Kill();
        base.OnDestroy();
    }

    public void LoadMenu(MenuState state)
    {
        foreach (var menu in menus)
        {
            menu.sceneObject.SetActive(false);
        }

        var record = SaveManager.instanceExists ? SaveManager.instance.currentRecordData : null;
        // With the first tutorial done and the collectible one still open, the requested state is
        // overridden. A request for Home then skips the daily reward check as well, because only
        // the Home case passes it on.
        if (record is { tutorialCompleted: true, collectibleTutorialCompleted: false })
        {
            state = MenuState.Collectibles;
        }

        switch (state)
        {
            case MenuState.Home:
                // If the home menu is already current, SetCurrentMenu returns early and the reward
                // check does not run.
                menuController?.SetCurrentMenu(homeMenu, DailyReward);
                break;
            case MenuState.Levels:
                menuController?.SetCurrentMenu(levelsMenu, null);
                break;
            case MenuState.Collectibles:
                menuController?.SetCurrentMenu(collectiblesMenu, null);
                break;
            case MenuState.Leaderboards:
                menuController?.SetCurrentMenu(leaderboardMenu, null);
                break;
            case MenuState.CategoryNotebooks:
                menuController?.SetCurrentMenu(categoryNotebooksMenu, null);
                break;
        }

        // Says that the swap has been started, not that the menu has finished animating in.
        _isLoaded = true;
    }

    public void SetBackgroundColor(Color color)
    {
        if (background == null)
        {
            return;
        }

        // Two fades must not write the same colour, so the old one ends first; the getter gives
        // the new one the colour reached so far.
        _backgroundTween?.Kill();
        var image = background;
        _backgroundTween = Tween.To(() => image.color, c => image.color = c, color, BackgroundFadeSeconds);
    }

    public void DailyReward()
    {
        if (!SaveManager.instanceExists)
        {
            return;
        }

        var record = SaveManager.instance.currentRecordData;
        if (!record.tutorialCompleted)
        {
            return;
        }

        var days = GameServices.current.dailyClock.NumberOfDaysSinceTimestamp(record.dailyRewardTimestamp);
        if (days <= 0)
        {
            return;
        }

        // A result of 1 keeps the reward day as it is, while 3, for example, puts it back to 0
        // before the reward shows. Zero or less has already returned above.
        if (days != 1)
        {
            record.dailyRewardDay = 0;
        }

        if (homeMenu is HomeMenu home)
        {
            // The peeking characters stop before the home menu presents its reward.
            home.characterPopup?.SetPaused(true);
            home.DailyReward();
        }
        else if (dailyRewardPopupMenu != null)
        {
            // Waits in the controller's queue if another push is still open.
            menuController?.PushMenu(dailyRewardPopupMenu, null, addToPending: true);
        }
    }
}
