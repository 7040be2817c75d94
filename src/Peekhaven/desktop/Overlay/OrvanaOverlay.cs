/*
 * Draws the access button and the profile menu as a view of OverlayPlatform.current, which holds
 * the open and shown flags. Build makes the canvas and wires the buttons to handlers that call the
 * platform; LateUpdate then reads the flags back each frame and shows or hides the objects. Open
 * also rebuilds the profile rows, and picking or making a profile signs in through the platform
 * before the menu closes. With no platform the handlers do nothing and both objects are hidden.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Desktop.Overlay;

/// <summary>
/// The platform's own interface drawn over the game: the access button while the game has it shown, and
/// the platform menu with the signed-in profile, the other local profiles and a new-profile button.
/// </summary>
public sealed class OrvanaOverlay : Component
{
    public const int SortingOrder = 2000;
    /// <summary>
    /// Bound to the list's height of 510: the sixth row is centred at -45 - 5 * 84 = -465 and ends
    /// at -502.5.
    /// </summary>
    public const int MaxListedProfiles = 6;

    /// <summary>
    /// The button's centre, measured from the top-left corner with y pointing up; AccessButtonReach
    /// depends on that: 165 + 135 + 24 = 324 across, 75 + 48 + 24 = 147 down.
    /// </summary>
    public static readonly Vector2 AccessButtonAt = new(165, -75);
    public static readonly Vector2 AccessButtonSize = new(270, 96);

    /// <summary>How far the access button reaches from the top-left corner, in canvas units, with a little air.</summary>
    public static Vector2 AccessButtonReach => new Vector2(AccessButtonAt.X, -AccessButtonAt.Y) + (AccessButtonSize * 0.5f) + new Vector2(24, 24);

    public SceneObject? accessButton;
    public SceneObject? menu;
    public Label? signedInLabel;
    public RectTransform? profileList;

    /// <summary>
    /// The rows Refresh made last, kept so that the next call can destroy them.
    /// </summary>
    private readonly List<SceneObject> _rows = new();

    /// <summary>The overlay of this run (one per app, in the managers' scene), for the keys to reach its menu.</summary>
    public static OrvanaOverlay? current { get; private set; }

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        // An overlay destroyed after a newer one has taken over must not clear the newer one's
        // entry.
        if (current == this)
        {
            current = null;
        }
    }

    public static OrvanaOverlay Build()
    {
        var canvas = UiKit.Canvas("Platform Overlay", SortingOrder, CanvasMatch.Height);
        // The component sits on the canvas, not on the button or menu, so LateUpdate can switch
        // those off without switching itself off.
        var overlay = canvas.sceneObject.AddComponent<OrvanaOverlay>()!;

        var button = UiKit.Button(canvas.transform, "Access Button", new Vector2(0f, 1f), AccessButtonAt, AccessButtonSize,
            "Light/Profile", overlay.Open, Skin.ButtonBlue, captionIsTerm: true);
        overlay.accessButton = button.rect.sceneObject;
        overlay.accessButton.SetActive(false);

        var menuRect = UiKit.Stretch(canvas.transform, "Platform Menu");
        UiKit.Fill(menuRect, Theme.OverlayDim);
        var panel = UiKit.Panel(menuRect, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 930), Skin.PanelDark);
        UiKit.Label(UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -75), new Vector2(750, 75)), "Orvana", 60, Color.white);
        var signedIn = UiKit.Anchored(panel, "Signed In", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(750, 54));
        overlay.signedInLabel = UiKit.TermLabel(signedIn, "Light/SignedInAs", 36, Color.white);
        overlay.profileList = UiKit.Anchored(panel, "Profiles", new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(750, 510));
        UiKit.Button(panel, "New Profile", new Vector2(0.5f, 0f), new Vector2(-180, 90), new Vector2(330, 105), "Light/NewProfile",
            overlay.NewProfile, Skin.ButtonGreen, captionIsTerm: true);
        UiKit.Button(panel, "Close", new Vector2(0.5f, 0f), new Vector2(180, 90), new Vector2(330, 105), "Light/Close", overlay.Close,
            captionIsTerm: true);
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

        // The user change is sent before the menu's hidden event. For the current name
        // SwitchProfile returns early, so the menu just closes.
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
        // The platform can also open or close the menu at the game's request, so visibility
        // follows its flags rather than the clicks here.
        menu?.SetActive(open);
        accessButton?.SetActive(platform is { accessButtonShown: true } && !open);
    }

    private void Refresh(OverlayPlatform platform)
    {
        if (signedInLabel != null)
        {
            signedInLabel.GetComponent<Engine.Localization.Localize>()?.SetParameter("NAME", platform.profileName);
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
            // Declared inside the loop so that each row's click handler captures its own name.
            var name = names[i];
            var isCurrent = name == platform.profileName;
            // Only the current row's caption is a translation term; other names are passed as
            // plain text.
            var row = UiKit.Button(profileList, "Profile " + name, new Vector2(0.5f, 1f), new Vector2(0, -45 - (i * 84)), new Vector2(660, 75),
                isCurrent ? "Light/SignedInProfile" : name, () => SwitchTo(name), isCurrent ? Skin.ButtonGreen : Skin.Button, captionIsTerm: isCurrent);
            if (isCurrent)
            {
                row.caption?.GetComponent<Engine.Localization.Localize>()?.SetParameter("NAME", name);
            }

            _rows.Add(row.rect.sceneObject);
        }
    }
}
