/*
 * Supplies the daily challenge with its level record and its home menu button. GameLevelOpener
 * takes the record from here instead of searching the catalogue. The button starts as a kit push
 * button; a countdown and a badge are then hung on its rect as children, and the button component
 * is given references to both.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The home menu's daily challenge button (badge and countdown) and the daily level's record.</summary>
public static class DailyChallengeBuilder
{
    public const string ButtonName = "Daily Button";
    public const string LevelPath = "daily/daily";
    public const string BadgeOn = "daily/ui#badge_on";
    public const string BadgeOff = "daily/ui#badge_off";

    /// <summary>
    /// Returns a new record on each call, so changing one leaves the others alone. GameLevelOpener
    /// compares a requested identifier with DailyIdentifier before it picks this record.
    /// </summary>
    public static LevelData LevelData() => new()
    {
        identifier = DailyChallengeButton.DailyIdentifier,
        title = "Light/Daily",
        path = new AssetPath(LevelPath),
    };

    public static DailyChallengeButton Button(RectTransform parent, Vector2 size, string skin, string term, string icon, float fontSize,
        Action onClick, MenuButtons.Sounds sounds)
    {
        var parts = UiKit.PushButton(parent, ButtonName, size, skin, term, Skin.Region(icon), fontSize, MenuButtons.CaptionColor(skin));
        var button = MenuButtons.Home<DailyChallengeButton>(parts, onClick, sounds);

        // The countdown hangs under the button, the badge sits on its top-right corner.
        var timer = UiKit.Anchored(parts.rect, "Timer", new Vector2(0.5f, 0), new Vector2(0, -33), new Vector2(240, 54));
        UiKit.Picture(timer, Skin.PanelDark, sliced: true);
        var countdown = timer.sceneObject.AddComponent<DailyRunTimer>()!;
        // The label starts as a zero time in the timer's own format, so the panel is not blank
        // before a first update.
        countdown.countdownText = UiKit.Label(UiKit.Stretch(timer, "Countdown"), DailyRunTimer.Format(TimeSpan.Zero), 33, Theme.Cream, bold: true);
        button.timer = timer;

        var badge = UiKit.Anchored(parts.rect, "Badge", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(66, 66));
        button.notification = UiKit.Picture(badge, BadgeOn);
        // The badge picture starts as BadgeOn; the button holds both sprites as well, so it needs
        // no lookup to change between them.
        button.notificationEnabledSprite = Resources.Load<Sprite>(BadgeOn);
        button.notificationDisabledSprite = Resources.Load<Sprite>(BadgeOff);
        return button;
    }
}
