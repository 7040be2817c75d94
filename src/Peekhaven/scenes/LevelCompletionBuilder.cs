/*
 * Builds the three celebration screens of the game scene on their own canvas and binds their
 * buttons. Build hangs a holder for world effects under the map camera, calls BuildMenu once per
 * screen, with flags for several characters and for a Play Next button, then adds click handlers
 * and the daily extras. BuildMenu calls BuildCharacter for nine holders and Generator for sparkles
 * and fireworks, and the three screens share the same effect templates. The screens are returned
 * inactive. Build also sets controller.session.screens, so the controller needs its session
 * beforehand.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene's three celebration screens (level unlocked, level completed, daily challenge) on a
/// canvas above play, and their wiring to progression; the game scene hands them to its menu controller.
/// </summary>
public static class LevelCompletionBuilder
{
    public const int CanvasOrder = 20;
    /// <summary>
    /// Holders made for each screen, even one that shows a single character. The count is odd, so
    /// in a row the middle holder, index 4, stands at x 0.
    /// </summary>
    public const int CharacterCount = 9;
    public const float SwishOvershoot = 1.4f;
    public const float PopOvershoot = 2.2f;
    public const float EffectDelay = 0.12f;
    /// <summary>
    /// Equal to the step of 200 with which BuildCharacter places the row; the two have to change
    /// together.
    /// </summary>
    public const float RowSpacing = 200f;

    public sealed record Screens(LevelCompletionMenu unlocked, LevelCompletionMenu completed, LevelCompletionMenu daily);

    public static Screens Build(GameController controller)
    {
        var canvasObj = UiKit.Canvas("Completion Canvas", CanvasOrder, CanvasMatch.Fit).sceneObject;
        // Drawn as big in a tall window as in a wide one.
        var root = UiKit.Stretch(canvasObj.rectTransform!, "Completion Layout");
        root.sceneObject.AddComponent<PortraitScale>();

        // Effects are skeletons drawn in the world: they hang under the map camera so they stay on screen.
        var effects = new SceneObject("Completion Effects");
        // With no map camera the parent is null and the holder has no parent in the scene.
        // Otherwise the next line puts it 5 units along the camera's z axis.
        effects.transform.SetParent(controller.mapCamera?.transform, false);
        effects.transform.localPosition = new Vector3(0, 0, 5f);
        var sparkles = EffectTemplates("effects/sparkle");
        var fireworks = EffectTemplates("effects/firework");

        var unlocked = BuildMenu(root, "Level Unlocked Menu", "Light/Level unlocked", false, true, effects.transform, sparkles, fireworks);
        var completed = BuildMenu(root, "Level Completed Menu", "Light/Level completed", true, true, effects.transform, sparkles, fireworks);
        // The null term gives plain, empty captions, and the last flag leaves out the Play Next
        // button, so Bind below gets null for that action.
        var daily = BuildMenu(root, "Daily Level Completed Menu", null, false, false, effects.transform, sparkles, fireworks);
        daily.dailyChallengePlaceText = LeaderboardMenuBuilder.DailyPlace(daily.rectTransform!);
        // The lambdas look up the menu controller at click time, so it need not exist while the
        // screens are built. If there is none at the click, nothing happens.
        Bind(unlocked, () => Live()?.Continue(), () => Live()?.PlayNextUnlockedLevel());
        Bind(completed, () => Live()?.Continue(), () => Live()?.PlayNextUnlockedLevel());
        Bind(daily, () => controller.Quit(), null);
        daily.dailyCard = CollectiblesMenuBuilder.DailyCard(daily.dailyRewardContainer!);

        controller.session.screens = new GameMenuScreens();
        return new Screens(unlocked, completed, daily);
    }

    private static GameMenuController? Live() => GameMenuController.instanceExists ? GameMenuController.instance : null;

    /// <summary>
    /// The menu has to come from BuildMenu, which sets continueButton. Pass onPlayNext just for a
    /// menu built with playNext; otherwise playUnlockedLevelButton is null and the call fails.
    /// </summary>
    private static void Bind(LevelCompletionMenu menu, Action onContinue, Action? onPlayNext)
    {
        menu.continueButton!.GetComponent<Button>()!.onClick.AddListener(() => onContinue());
        if (onPlayNext != null)
        {
            menu.playUnlockedLevelButton!.GetComponent<Button>()!.onClick.AddListener(() => onPlayNext());
        }
    }

    private static LevelCompletionMenu BuildMenu(RectTransform canvas, string name, string? captionTerm, bool multiple, bool playNext,
        Transform effects, SkeletalEffect[] sparkles, SkeletalEffect[] fireworks)
    {
        var rt = UiKit.Stretch(canvas, name);
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        group.alpha = 0f;

        // The dimmer takes every click, so the map cannot be moved under the screen.
        UiKit.Fill(rt, Theme.Ink.WithAlpha(0.62f));

        var menu = rt.sceneObject.AddComponent<LevelCompletionMenu>()!;
        menu.canvas = canvas;
        menu.showMultipleCharacters = multiple;
        menu.rowSpacing = multiple ? RowSpacing : 0f;
        menu.swishOvershoot = SwishOvershoot;
        menu.popOvershoot = PopOvershoot;
        menu.effects = effects;

        var holders = new LevelUnlockedCharacter[CharacterCount];
        for (var i = 0; i < CharacterCount; i++)
        {
            // On a single-character screen the nine holders stand on the same spot, so the menu
            // has to choose which one shows.
            holders[i] = BuildCharacter(rt, effects, i, multiple, captionTerm);
        }

        menu.characters = holders;
        menu.effectGenerator = Generator(rt.sceneObject, "Sparkles", sparkles, 2, 3);
        menu.fireworksGenerator = Generator(rt.sceneObject, "Fireworks", fireworks, 1, 3);

        var container = UiKit.Centered(rt, "Reward Container", new Vector2(0, -300), new Vector2(560, 110));
        menu.dailyRewardContainer = container;
        var box = UiKit.Centered(container, "Reward Box", Vector2.Zero, new Vector2(560, 110));
        menu.dailyRewardCanvasGroup = box.sceneObject.AddComponent<FadeGroup>();
        UiKit.Picture(box, Skin.Panel, sliced: true);
        UiKit.Picture(UiKit.Centered(box, "Coin", new Vector2(-215, 0), new Vector2(76, 76)), Skin.Region("icon_coin")).preserveAspect = true;
        var rewardLabel = UiKit.TermLabel(UiKit.Centered(box, "Reward Text", new Vector2(40, 0), new Vector2(440, 90)), LevelCompletionMenu.CoinsTerm,
            40f, Theme.Ink, bold: true);
        menu.rewardText = rewardLabel.GetComponent<Localize>();
        // Made for all three screens but hidden from the start; Build puts a card in the daily one
        // alone.
        container.sceneObject.SetActive(false);

        // Centred when it is the only button. Beside Play Next the two sit at -210 and 210, which
        // leaves 40 between buttons 380 wide.
        menu.continueButton = ScreenButton(rt, "Continue Button", new Vector2(playNext ? -210 : 0, -445), Skin.ButtonGreen, "Light/Continue");
        if (playNext)
        {
            menu.playUnlockedLevelButton = ScreenButton(rt, "Play Next Button", new Vector2(210, -445), Skin.ButtonBlue, "Light/Next level");
        }

        // A missing fanfare clip leaves completionSound null.
        menu.completionSound = UiKit.LoadClip("audio/sfx/fanfare") != null ? UiKit.Sound(rt.sceneObject, "audio/sfx/fanfare", "SFX") : null;
        rt.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes one holder with picture, line, caption and effect areas. In a row the x is (i - 4) *
    /// 200, from -800 to 800, at y 170 and size 230; otherwise the character stands at (0, 150)
    /// with size 400.
    /// </summary>
    private static LevelUnlockedCharacter BuildCharacter(RectTransform menu, Transform effects, int i, bool row, string? captionTerm)
    {
        var holderRt = UiKit.Stretch(menu, "Character " + i);
        var holder = holderRt.sceneObject.AddComponent<LevelUnlockedCharacter>()!;

        // On the completed screen everyone met so far stands in a row; elsewhere the one character stands tall.
        var at = row ? new Vector2((i - ((CharacterCount - 1) / 2f)) * 200f, 170f) : new Vector2(0, 150f);
        var size = row ? 230f : 400f;
        var art = UiKit.Centered(holderRt, "Character", at, new Vector2(size, size));
        // Five pictures serve nine holders, so index 5 starts again at peek_0.
        UiKit.Picture(art, Skin.Region("peek_" + (i % 5))).preserveAspect = true;
        holder.character = art;

        var line = UiKit.Picture(UiKit.Centered(holderRt, "Text Line", new Vector2(0, -190), new Vector2(720, 14)), Skin.Region("progress_fill"));
        line.color = Theme.Paper;
        holder.textLine = line;

        var captionRt = UiKit.Centered(holderRt, "Text", new Vector2(0, -120), new Vector2(1100, 120));
        holder.text = captionTerm != null
            ? UiKit.TermLabel(captionRt, captionTerm, 84f, Theme.Paper, bold: true)
            : UiKit.Label(captionRt, string.Empty, 84f, Theme.Paper, bold: true);

        // The effects' areas, in map units around where the character stands on screen.
        var centre = new Vector2(row ? 0f : at.X, at.Y) / 100f;
        // Dividing by 100 turns layout units into map units. In a row the x is dropped, so the
        // nine sparkle areas share the centre (0, 1.7); a single character's lies at (0, 1.5).
        holder.sparklesRect = EffectArea(effects, "Sparkles " + i, centre, row ? new Vector2(7f, 3f) : new Vector2(5f, 4.5f));
        holder.fireworksRect = EffectArea(effects, "Fireworks " + i, new Vector2(0, 1.5f), new Vector2(15f, 6f));
        return holder;
    }

    private static RectTransform EffectArea(Transform effects, string name, Vector2 centre, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(effects, false);
        rt.sizeDelta = size;
        rt.localPosition = new Vector3(centre.X, centre.Y, 0);
        return rt;
    }

    /// <summary>
    /// Gives an array of one template, or an empty one when the resource is missing or its root has
    /// no SkeletalEffect, so the generators never get a null entry.
    /// </summary>
    private static SkeletalEffect[] EffectTemplates(string path)
    {
        // The found sequence declares these pools; the same templates serve here.
        var effect = Resources.Load<Template>(path)?.root.GetComponent<SkeletalEffect>();
        return effect != null ? new[] { effect } : Array.Empty<SkeletalEffect>();
    }

    private static SkeletalEffectGenerator Generator(SceneObject owner, string name, SkeletalEffect[] effects, int rows, int cols)
    {
        var host = new SceneObject(name + " Generator");
        // As a child of the menu object, the generator is active only while its screen is.
        host.transform.SetParent(owner.transform, false);
        var generator = host.AddComponent<SkeletalEffectGenerator>()!;
        generator.effects = effects;
        generator.rows = rows;
        generator.cols = cols;
        generator.distance = 0.4f;
        generator.delay = EffectDelay;
        return generator;
    }

    /// <summary>
    /// Returns the rect alone; Bind finds the Button on it through GetComponent.
    /// </summary>
    private static RectTransform ScreenButton(RectTransform parent, string name, Vector2 at, string skin, string term)
        => UiKit.Button(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(380, 116), term, null, skin, captionIsTerm: true,
            captionSize: 48f, captionColor: Color.white, bold: true).rect;
}
