using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Shell;

namespace Peekhaven.Scenes;

/// <summary>The menu scene: its menu controller, the menus that exist, the first-run prompt and the menu music.</summary>
public static class MenuScene
{
    public const string Path = "scenes/menu";

    public static void Register() => SceneManager.RegisterBuilder(Path, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Menu Camera");
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.backgroundColor = ShellUi.Paper;
        cameraObject.AddComponent<AudioListener>();
        var music = cameraObject.AddComponent<AudioSource>()!;
        music.clip = Resources.Load<AudioClip>("audio/music/menu_loop");
        music.loop = true;
        music.outputGroupName = "Background";
        music.playOnAwake = true;

        var canvas = ShellUi.Canvas("Menu Canvas", 0);
        var background = ShellUi.Image(ShellUi.Stretch(canvas.transform, "Background"), ShellUi.Paper);
        background.raycastTarget = false;

        var controllerObject = new SceneObject("Menu Controller");
        var stack = controllerObject.AddComponent<UIMenuController>()!;
        var menuSet = HomeMenuBuilder.Build(canvas.transform, AppController.instanceExists ? AppController.instance.levelsData : null);
        var prompt = BuildNotificationsPrompt(canvas.transform);

        var menus = controllerObject.AddComponent<MenuController>()!;
        menus.menuController = stack;
        menus.background = background;
        HomeMenuBuilder.Wire(menus, menuSet);
        menus.notificationsPopupMenu = prompt;
    }

    private static NotificationsPopupMenu BuildNotificationsPrompt(Transform parent)
    {
        var rt = ShellUi.Stretch(parent, "Notifications Popup");
        ShellUi.Image(rt, new Color(0.1f, 0.08f, 0.06f, 0.55f));
        var prompt = rt.sceneObject.AddComponent<NotificationsPopupMenu>()!;
        var panel = ShellUi.Box(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320));
        ShellUi.Image(panel, Color.white, "ui/skin#panel");
        var text = ShellUi.Box(panel, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(540, 150));
        ShellUi.Label(text, string.Empty, 30, ShellUi.Ink);
        text.sceneObject.AddComponent<Localize>()!.SetTerm("Heavy/AllowNotifications");
        ShellUi.Button(panel, "Allow", new Vector2(0.5f, 0f), new Vector2(-130, 70), new Vector2(220, 76), "Light/Allow",
            prompt.NotificationButtonClick, "ui/skin#button_green", captionIsTerm: true);
        ShellUi.Button(panel, "Close", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(220, 76), "Light/Close",
            prompt.CloseMenu, captionIsTerm: true);
        rt.sceneObject.SetActive(false);
        return prompt;
    }
}
