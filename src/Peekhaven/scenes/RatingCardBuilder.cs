/*
 * Lays out the rating card on a canvas of its own and fills in the RatingCard component that it
 * adds to the owner. The component receives its sprites, star images, fade group and root here,
 * while its SelectStars, OpenStore and Later methods become the click handlers. Build hands the
 * card back with its canvas switched off, so nothing shows until root is activated.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Kit;
using Peekhaven.Ratings;

namespace Peekhaven.Scenes;

/// <summary>The rating card: a dimmer over whatever plays, the card with its message, five stars, the store link and "later".</summary>
public static class RatingCardBuilder
{
    public const string Sheet = "ui/snapshots#";

    /// <summary>Above every scene's interface, under the platform overlay's blocker and the transition wipe.</summary>
    public const int SortingOrder = 800;

    public const int StarCount = 5;
    public static readonly Vector2 CardSize = new(980, 620);
    public const float StarSize = 112f;
    public const float StarSpacing = 138f;

    public static RatingCard Build(SceneObject owner)
    {
        var card = owner.AddComponent<RatingCard>()!;
        var canvas = UiKit.Canvas("Rating Card Canvas", SortingOrder, CanvasMatch.Height);
        var rt = UiKit.Stretch(canvas.transform, "Rating Card");
        UiKit.Fill(rt, Theme.Dim(0.55f));
        card.fadeGroup = rt.sceneObject.AddComponent<FadeGroup>();

        var panel = UiKit.Centered(rt, "Card", Vector2.Zero, CardSize);
        UiKit.Picture(panel, Sheet + "rating_card").raycastTarget = true;
        panel.sceneObject.AddComponent<FitInside>();
        UiKit.TermLabel(UiKit.Centered(panel, "Message", new Vector2(0, 150), new Vector2(820, 150)), "Heavy/ReviewPrompt", 46, Theme.Ink, wrap: true);

        card.starEmpty = Resources.Load<Sprite>(Sheet + "star_empty");
        card.starFull = Resources.Load<Sprite>(Sheet + "star_full");
        card.stars = new Image[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            // Centres the row on the card: five stars land at -276, -138, 0, 138 and 276, and at
            // 112 units wide they leave gaps of 26.
            var x = (i - ((StarCount - 1) * 0.5f)) * StarSpacing;
            var starRt = UiKit.Centered(panel, $"Star {i + 1}", new Vector2(x, 5), new Vector2(StarSize, StarSize));
            var star = UiKit.Picture(starRt, Sheet + "star_empty");
            star.raycastTarget = true;
            star.preserveAspect = true;
            var button = starRt.sceneObject.AddComponent<Button>()!;
            button.targetGraphic = star;
            // Each lambda needs its own copy, because a for loop shares one variable between
            // passes; reading i at click time would make all five stars report 6.
            var count = i + 1;
            button.onClick.AddListener(() => card.SelectStars(count));
            card.stars[i] = star;
        }

        UiKit.Button(panel, "Rate", new Vector2(0.5f, 0f), new Vector2(-200, 110), new Vector2(340, 114), "Light/Rate",
            card.OpenStore, Skin.ButtonGreen, captionIsTerm: true);
        UiKit.Button(panel, "Later", new Vector2(0.5f, 0f), new Vector2(200, 110), new Vector2(340, 114), "Light/Later",
            card.Later, captionIsTerm: true);

        // RatingCard sits on the owner and not under this canvas, so hiding the canvas leaves the
        // component's own object untouched.
        canvas.sceneObject.SetActive(false);
        card.root = canvas.sceneObject;
        return card;
    }
}
