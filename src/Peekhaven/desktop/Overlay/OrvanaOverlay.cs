using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Shell;

namespace Peekhaven.Desktop.Overlay;

/// <summary>
/// The platform's own interface drawn over the game: the access button while the game has it shown, and
/// the platform menu with the signed-in profile, the other local profiles and a new-profile button.
/// </summary>
public sealed class OrvanaOverlay : Component
{
    public const int SortingOrder = 2000;
    public const int MaxListedProfiles = 6;

    public SceneObject? accessButton;
    public SceneObject? menu;
    public Label? signedInLabel;
    public RectTransform? profileList;

    private readonly List<SceneObject> _rows = new();

    public static OrvanaOverlay Build()
    {
        var canvas = ShellUi.Canvas("Platform Overlay", SortingOrder);
        var overlay = canvas.sceneObject.AddComponent<OrvanaOverlay>()!;

        var button = ShellUi.Button(canvas.transform, "Access Button", new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 64),
            "Profile", overlay.Open, "ui/skin#button_blue");
        overlay.accessButton = button.sceneObject;
        button.sceneObject.SetActive(false);

        var menuRect = ShellUi.Stretch(canvas.transform, "Platform Menu");
        ShellUi.Image(menuRect, new Color(0.08f, 0.1f, 0.16f, 0.7f));
        var panel = ShellUi.Box(menuRect, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 620));
        ShellUi.Image(panel, Color.white, "ui/skin#panel_dark");
        var title = ShellUi.Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(500, 50));
        ShellUi.Label(title, "Orvana", 40, Color.white);
        var signedIn = ShellUi.Box(panel, "Signed In", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(500, 36));
        overlay.signedInLabel = ShellUi.Label(signedIn, string.Empty, 24, Color.white);
        overlay.profileList = ShellUi.Box(panel, "Profiles", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(500, 340));
        ShellUi.Button(panel, "New Profile", new Vector2(0.5f, 0f), new Vector2(-120, 60), new Vector2(220, 70), "New profile",
            overlay.NewProfile, "ui/skin#button_green");
        ShellUi.Button(panel, "Close", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(220, 70), "Close", overlay.Close);
        overlay.menu = menuRect.sceneObject;
        menuRect.sceneObject.SetActive(false);
        return overlay;
    }

    public void Open()
    {
        var platform = OverlayPlatform.current;
        if (platform == null)
        {
            return;
        }

        platform.OpenMenu();
        Refresh(platform);
    }

    public void Close() => OverlayPlatform.current?.CloseMenu();

    public void SwitchTo(string name)
    {
        var platform = OverlayPlatform.current;
        if (platform == null)
        {
            return;
        }

        platform.SwitchProfile(name);
        platform.CloseMenu();
    }

    public void NewProfile()
    {
        var platform = OverlayPlatform.current;
        if (platform == null)
        {
            return;
        }

        platform.CreateProfile();
        platform.CloseMenu();
    }

    protected override void LateUpdate()
    {
        var platform = OverlayPlatform.current;
        var open = platform is { menuOpen: true };
        menu?.SetActive(open);
        accessButton?.SetActive(platform is { accessButtonShown: true } && !open);
    }

    private void Refresh(OverlayPlatform platform)
    {
        if (signedInLabel != null)
        {
            signedInLabel.text = "Signed in as " + platform.profileName;
        }

        foreach (var row in _rows)
        {
            SceneObject.Destroy(row);
        }

        _rows.Clear();
        if (profileList == null)
        {
            return;
        }

        var names = platform.ProfileNames();
        for (var i = 0; i < names.Count && i < MaxListedProfiles; i++)
        {
            var name = names[i];
            var isCurrent = name == platform.profileName;
            var button = ShellUi.Button(profileList, "Profile " + name, new Vector2(0.5f, 1f), new Vector2(0, -30 - (i * 56)), new Vector2(440, 50),
                isCurrent ? name + "  (signed in)" : name, () => SwitchTo(name), isCurrent ? "ui/skin#button_green" : "ui/skin#button");
            _rows.Add(button.sceneObject);
        }
    }
}
