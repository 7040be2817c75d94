using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation;
using Peekhaven.Scenes;

namespace Peekhaven.Shell;

/// <summary>
/// The shell's part of the game scene: its menu stack starting on the game's own interface, the in-game
/// menu controller, the pause dimmer and a plain pause menu with resume and back-to-menu.
/// </summary>
public static class GameSceneShell
{
    public static void Register() => SceneManager.RegisterBuilder(GameScene.Path, scene =>
    {
        GameScene.Build(scene);
        Attach(scene);
    });

    public static void Attach(Scene scene)
    {
        GameController? controller = null;
        Canvas? canvas = null;
        foreach (var root in scene.GetRootObjects())
        {
            controller ??= root.GetComponentInChildren<GameController>(true);
            canvas ??= root.GetComponent<Canvas>();
        }

        if (controller == null || canvas == null)
        {
            Log.Error("the game scene has no game controller or canvas");
            return;
        }

        var gameUI = controller.gameUICanvasGroup!.sceneObject.AddComponent<UIMenu>()!;

        var menusObject = new SceneObject("Game Menus");
        var stack = menusObject.AddComponent<UIMenuController>()!;
        stack.initialMenu = gameUI;
        var menus = menusObject.AddComponent<GameMenuController>()!;
        menus.menuController = stack;

        var dimmer = ShellUi.Stretch(canvas.transform, "Pause Background");
        ShellUi.Image(dimmer, new Color(0.1f, 0.08f, 0.06f, 0.6f));
        menus.pauseBackground = dimmer.sceneObject.AddComponent<FadeGroup>();
        dimmer.sceneObject.SetActive(false);

        menus.pauseMenu = GamePauseMenu.Build(canvas.transform, menus, controller);
        RouteLevelMusic(scene);

        if (controller.pauseButton != null)
        {
            controller.pauseButton.onClick.AddListener(menus.Pause);

            // The button's picture is what the pointer has to hit.
            if (controller.pauseButton.targetGraphic != null)
            {
                controller.pauseButton.targetGraphic.raycastTarget = true;
            }
        }
    }

    // The level's music belongs under the music switch, and still follows the zoom with the level's sounds.
    private static void RouteLevelMusic(Scene scene)
    {
        if (!AudioManager.instanceExists || AudioManager.instance.mixer.FindGroup(AudioManager.LevelMusicGroup) == null)
        {
            return;
        }

        foreach (var root in scene.GetRootObjects())
        {
            if (root.GetComponent<LevelMusic>() is { } music)
            {
                foreach (var track in new[] { music.musicTrack, music.additiveTrack })
                {
                    if (track != null)
                    {
                        track.outputGroupName = AudioManager.LevelMusicGroup;
                    }
                }
            }
        }
    }
}
