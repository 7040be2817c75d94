/*
 * Routes the home menu's buttons to the other menus, to a level or to the social-media page, and
 * animates the menu in and out. Reload locks the buttons that need a finished tutorial, at first
 * start and again on each entry. Menu changes go through Swap and level starts through
 * TransitionToGame, both of which log and do nothing when their target is null. AnimateOut
 * remembers the layout before moving it and restores it afterwards, because the next AnimateIn
 * slides to wherever the elements then stand.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Platform;
using Peekhaven.Engine.Tweening;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Menus;

/// <summary>The hub of the menu scene: play, the modes, the collections and settings, and the link to our page.</summary>
public class HomeMenu : UIMenu
{
    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;
    public HomeButton?[] tutorialRequiredElements = Array.Empty<HomeButton?>();
    public LevelData? tutorialLevelData;
    public LevelData? dailyLevelData;
    public LevelData? zenLevelData;

    /// <summary>Our social-media page; set with the build's settings.</summary>
    public string socialMediaAddress = string.Empty;

    /// <summary>The peeking characters this menu wakes when it enters.</summary>
    public MenuCharacterPopup? characterPopup;

    protected override void Start() => Reload();

    public void Reload()
    {
        // A missing record gives null, which is not equal to true, so the buttons stay locked
        // until a loaded record says the tutorial is done.
        var done = CurrentRecord()?.tutorialCompleted == true;
        foreach (var b in tutorialRequiredElements)
        {
            b?.SetState(done ? HomeButton.State.Enabled : HomeButton.State.Disabled);
        }
    }

    public void Play()
    {
        // The same test as in Reload: with no record loaded, or the tutorial unfinished, play
        // leads to the tutorial level instead of the levels menu.
        var done = CurrentRecord()?.tutorialCompleted == true;
        if (done)
        {
            Swap(Menus()?.levelsMenu, "levels");
        }
        else
        {
            TransitionToGame(tutorialLevelData);
        }
    }

    public void DailyChallenge()
    {
        // Checked before the controls are switched off, so a missing daily level leaves the menu
        // usable.
        if (dailyLevelData == null)
        {
            Log.Info("Daily challenge is not available in this build");
            return;
        }

        // Signing in starts the level, or brings the leaderboard menu up for a name or a failed connection.
        DisableControls();
        GameServices.current.leaderboards.Login(dailyLevelData);
    }

    public void ZenMode()
    {
        if (zenLevelData == null)
        {
            Log.Info("Zen mode is not available in this build");
            return;
        }

        // Randomizing comes before the transition is requested, and after the null check, so it is
        // not done for a level that cannot start.
        GameController.RandomizeZenMode();
        TransitionToGame(zenLevelData);
    }

    public void Collectibles() => Swap(Menus()?.collectiblesMenu, "collectibles");

    public void CategoryNotebooksMenu() => Swap(Menus()?.categoryNotebooksMenu, "category notebooks");

    public void Spin() => Swap(Menus()?.wheelMenu, "daily wheel");

    public void Leaderboards() => Swap(Menus()?.leaderboardMenu, "leaderboard");

    public void Settings() => Swap(Menus()?.settingMenu, "settings");

    public void Instagram()
    {
        if (!SystemBrowser.Open(socialMediaAddress))
        {
            Log.Warning("Could not open the social-media page");
        }
    }

    public void DailyReward()
    {
        if (Menus()?.dailyRewardPopupMenu is { } popup)
        {
            menuController?.PushMenu(popup, null, addToPending: true);
        }
    }

    public override IEnumerator AnimateIn()
    {
        // The tutorial may have been completed since the last entry, so the locks are worked out
        // again before the buttons come into view.
        Reload();
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(false);
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            // Inactive elements are skipped without advancing the time, so a hidden button leaves
            // no gap: with the second of three inactive, the others start at 0 and 0.1 s.
            if (e == null || !e.sceneObject.activeSelf)
            {
                continue;
            }

            AnimateMenuButtons.InsertSwishIn(seq, t, e, w, swishOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            // The target scale is a fixed 1, not the element's current scale as in
            // AnimateMenuButtons.AnimateIn, so a pop element built at another size ends at 1 after
            // the entry.
            AnimateMenuButtons.InsertPopIn(seq, t, e, 1f, popOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        yield return seq.WaitForCompletion();
        if (AppController.instanceExists)
        {
            // Shown after the entry sequence has completed; AnimateOut hides it before its own
            // tweens begin.
            AppController.instance.ShowOrvanaMenu();
        }
    }

    public override IEnumerator AnimateOut()
    {
        if (AppController.instanceExists)
        {
            AppController.instance.HideOrvanaMenu();
        }

        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var positions = new List<(RectTransform, Vector3)>();
        var scales = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            if (e == null || !e.sceneObject.activeSelf)
            {
                continue;
            }

            // Same filter as in AnimateIn. The position must be read before the tween runs, since
            // it is what RestoreAfterOut writes back.
            positions.Add((e, e.localPosition));
            AnimateMenuButtons.InsertSwishOut(seq, t, e, w, swishOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        // The pops carry on from the time the slides reached and fill the scales list. The
        // returned end time is not needed, as nothing follows in the sequence.
        AnimateMenuButtons.InsertPopOutAll(seq, t, popElements, popOvershoot, scales);
        yield return seq.WaitForCompletion();
        AnimateMenuButtons.RestoreAfterOut(positions, scales);
    }

    /// <summary>The player's record, or null before a profile's record is loaded.</summary>
    internal static SaveData? CurrentRecord()
    {
        // Both singletons must exist before the record is read; callers treat null as a player who
        // has not finished the tutorial.
        if (!SaveManager.instanceExists || !Tarnwick.TarnwickCode.Serialization.PlayerModel<SaveData>.instanceExists)
        {
            return null;
        }

        SaveData? record = SaveManager.instance.currentRecordData;
        return record;
    }

    /// <summary>
    /// Null when the menu scene's controller does not exist. Callers chain with ?., so Swap then
    /// receives a null menu and logs it.
    /// </summary>
    internal static MenuController? Menus() => MenuController.instanceExists ? MenuController.instance : null;

    internal static void TransitionToGame(LevelData? level)
    {
        if (level == null)
        {
            Log.Warning("No level to start");
            return;
        }

        if (TransitionController.instanceExists)
        {
            TransitionController.instance.TransitionToGame(level);
        }
    }

    /// <summary>
    /// Replaces the current menu with the given one. The name is used for the log line when the
    /// menu is null.
    /// </summary>
    private void Swap(UIMenu? menu, string what)
    {
        if (menu == null)
        {
            Log.Info($"The {what} menu is not available in this build");
            return;
        }

        menuController?.SetCurrentMenu(menu, null);
    }
}
