/*
 * Assembles the menu scene in code when SceneManager runs Build for its path. Build sets up
 * camera, music and canvas, lets BuildMenus create the main screens, and has Wire store them on
 * the MenuController; it adds the notebook shelf and the notifications prompt itself. The screens
 * share one canvas, so the order of the builder calls is also the drawing order, and moving a call
 * changes what covers what.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>The menu scene: its menu controller, the menus that exist, the peeking characters, the first-run prompt and the menu music.</summary>
public static class MenuScene
{
    /// <summary>
    /// The managers scene gives this same constant to TransitionController as its menu scene, so
    /// registration and transitions agree on the path.
    /// </summary>
    public const string Path = "scenes/menu";

    /// <summary>The menus of the scene, built onto its canvas.</summary>
    public sealed record MenuSet(HomeMenu home, LevelsMenu levels, MenuCharacterPopup peeks, SettingsMenu settings, LanguagesMenu languages)
    {
        /// <summary>
        /// These are optional: a set made without them holds null, and Wire passes the null on to
        /// the controller.
        /// </summary>
        public Collectibles.CollectiblesMenu? collectibles { get; init; }
        public Leaderboards.LeaderboardMenu? leaderboard { get; init; }

        public Peekhaven.Wheel.DailyWheelMenu? wheel { get; init; }

        public Peekhaven.DailyRewards.DailyRewardPopupMenu? dailyRewards { get; init; }
    }

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Menu Camera");
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.backgroundColor = Theme.Paper;
        cameraObject.AddComponent<AudioListener>();
        var music = UiKit.Sound(cameraObject, "audio/music/menu_loop", "Background", loop: true);
        music.playOnAwake = true;

        var canvas = UiKit.Canvas("Menu Canvas", 0, CanvasMatch.Height);
        var background = UiKit.Fill(UiKit.Stretch(canvas.transform, "Background"), Theme.Paper);
        // The backdrop spans the whole canvas, so it is taken out of raycasts to keep it from
        // catching presses.
        background.raycastTarget = false;

        var controllerObject = new SceneObject("Menu Controller");
        var stack = controllerObject.AddComponent<UIMenuController>()!;
        // Without an AppController null goes in and BuildMenus loads the catalogue itself, so the
        // menus still get their levels.
        var menuSet = BuildMenus(canvas.transform, AppController.instanceExists ? AppController.instance.levelsData : null);
        var prompt = NotificationsPromptBuilder.Build(canvas.transform);

        var menus = controllerObject.AddComponent<MenuController>()!;
        menus.menuController = stack;
        menus.background = background;
        Wire(menus, menuSet);
        // Needs the peeking characters from the set, so it must follow BuildMenus. Wire does not
        // cover this menu or the prompt, which is why both are assigned here.
        menus.categoryNotebooksMenu = NotebookShelfBuilder.Build(canvas.rectTransform!, AppController.instanceExists ? AppController.instance.levelsData : Resources.Load<LevelsData>("levels/levels"), menuSet.peeks);
        menus.notificationsPopupMenu = prompt;
        Inputs.InputLayerBuilder.ForMenus(stack, prompt.sceneObject);
    }

    /// <summary>The peeking characters behind, then the home and levels menus, sharing one error and one click sound.</summary>
    public static MenuSet BuildMenus(Transform canvas, LevelsData? catalogue = null)
    {
        // The builders below create labels, so a default font has to be in place first, also when
        // this method is called without Build.
        UiKit.EnsureDefaultFont();
        catalogue ??= Resources.Load<LevelsData>("levels/levels");
        // The builders need a RectTransform; any other Transform throws here, before a menu is
        // built.
        var canvasRect = (RectTransform)canvas;
        var peeks = PeekingCharactersBuilder.Build(canvasRect);
        var soundsObject = new SceneObject("Menu Sounds");
        // Parented to the canvas so that the shared sources live and go with the menus that play
        // them.
        soundsObject.transform.SetParent(canvas, false);
        var sounds = new MenuButtons.Sounds(UiKit.Sound(soundsObject, "audio/sfx/error", "SFX", 0.8f), UiKit.Sound(soundsObject, "audio/sfx/click", "SFX", 0.7f));
        var home = HomeMenuBuilder.Build(canvasRect, catalogue, peeks, sounds);
        var levels = LevelsMenuBuilder.Build(canvasRect, catalogue, peeks, sounds);
        var settings = SettingsMenuBuilder.Build(canvasRect, peeks, sounds);
        var languages = LanguagesMenuBuilder.Build(canvasRect, sounds);
        var collectibles = CollectiblesMenuBuilder.Build(canvasRect, peeks, sounds);
        var leaderboard = LeaderboardMenuBuilder.Build(canvasRect, peeks, sounds);
        var wheel = WheelBuilder.Build(canvasRect, peeks, sounds);
        // Built last of the menus: the calendar is pushed over the home menu and must draw above it.
        var dailyRewards = CalendarBuilder.Build(canvasRect, peeks, sounds);
        return new MenuSet(home, levels, peeks, settings, languages)
        {
            collectibles = collectibles, leaderboard = leaderboard, wheel = wheel, dailyRewards = dailyRewards,
        };
    }

    /// <summary>
    /// Passes on only what MenuSet carries. A caller that uses BuildMenus and Wire without Build
    /// has to set categoryNotebooksMenu and notificationsPopupMenu itself if it wants them.
    /// </summary>
    public static void Wire(MenuController controller, MenuSet set)
    {
        controller.homeMenu = set.home;
        controller.levelsMenu = set.levels;
        controller.settingMenu = set.settings;
        controller.languagesMenu = set.languages;
        controller.collectiblesMenu = set.collectibles;
        controller.leaderboardMenu = set.leaderboard;
        controller.wheelMenu = set.wheel;
        controller.dailyRewardPopupMenu = set.dailyRewards;
    }
}
