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

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene's three celebration screens (level unlocked, level completed, daily challenge) on a
/// canvas above play, and their wiring to progression and the in-game menu controller.
/// </summary>
public static class LevelCompletionBuilder
{
    public const int CanvasOrder = 20;
    public const int CharacterCount = 9;
    public const float SwishOvershoot = 1.4f;
    public const float PopOvershoot = 2.2f;
    public const float EffectDelay = 0.12f;
    public const float RowSpacing = 200f;

    private const string Skin = "ui/skin#";
    private static readonly Color Ink = Color.FromHex("3A2E28FF");
    private static readonly Color Paper = Color.FromHex("F3E9D2FF");

    public sealed record Screens(LevelCompletionMenu unlocked, LevelCompletionMenu completed, LevelCompletionMenu daily);

    public static Screens Build(GameController controller)
    {
        var canvasObj = new SceneObject("Completion Canvas", true);
        var canvas = canvasObj.AddComponent<Canvas>()!;
        canvas.sortingOrder = CanvasOrder;
        var scaler = canvasObj.AddComponent<CanvasScaler>()!;
        scaler.referenceResolution = GameScene.ReferenceSize;
        canvasObj.AddComponent<GameCanvasFit>()!.scaler = scaler;
        var root = canvasObj.rectTransform!;

        // Effects are skeletons drawn in the world: they hang under the map camera so they stay on screen.
        var effects = new SceneObject("Completion Effects");
        effects.transform.SetParent(controller.mapCamera?.transform, false);
        effects.transform.localPosition = new Vector3(0, 0, 5f);
        var sparkles = EffectTemplates("effects/sparkle");
        var fireworks = EffectTemplates("effects/firework");

        var unlocked = BuildMenu(root, "Level Unlocked Menu", "Light/Level unlocked", false, true, effects.transform, sparkles, fireworks);
        var completed = BuildMenu(root, "Level Completed Menu", "Light/Level completed", true, true, effects.transform, sparkles, fireworks);
        var daily = BuildMenu(root, "Daily Level Completed Menu", null, false, false, effects.transform, sparkles, fireworks);
        Bind(unlocked, () => Live()?.Continue(), () => Live()?.PlayNextUnlockedLevel());
        Bind(completed, () => Live()?.Continue(), () => Live()?.PlayNextUnlockedLevel());
        Bind(daily, () => controller.Quit(), null);

        var screens = canvasObj.AddComponent<LevelCompletionScreens>()!;
        screens.unlocked = unlocked;
        screens.completed = completed;
        screens.daily = daily;

        controller.session.screens = new GameMenuScreens();
        return new Screens(unlocked, completed, daily);
    }

    private static GameMenuController? Live() => GameMenuController.instanceExists ? GameMenuController.instance : null;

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
        var rt = Stretch(canvas, name);
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        group.alpha = 0f;

        // The dimmer takes every click, so the map cannot be moved under the screen.
        var dim = rt.sceneObject.AddComponent<Image>()!;
        dim.color = Ink.WithAlpha(0.62f);
        dim.raycastTarget = true;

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
            holders[i] = BuildCharacter(rt, effects, i, multiple, captionTerm);
        }

        menu.characters = holders;
        menu.effectGenerator = Generator(rt.sceneObject, "Sparkles", sparkles, 2, 3);
        menu.fireworksGenerator = Generator(rt.sceneObject, "Fireworks", fireworks, 1, 3);

        var container = Box(rt, "Reward Container", new Vector2(0, -300), new Vector2(560, 110));
        menu.dailyRewardContainer = container;
        var box = Box(container, "Reward Box", Vector2.Zero, new Vector2(560, 110));
        menu.dailyRewardCanvasGroup = box.sceneObject.AddComponent<FadeGroup>();
        var panel = Picture(box, "panel");
        panel.type = ImageType.Sliced;
        Picture(Box(box, "Coin", new Vector2(-215, 0), new Vector2(76, 76)), "icon_coin").preserveAspect = true;
        var rewardLabel = Text(Box(box, "Reward Text", new Vector2(40, 0), new Vector2(440, 90)), 40f, Ink);
        var reward = rewardLabel.sceneObject.AddComponent<Localize>()!;
        reward.SetTerm(LevelCompletionMenu.CoinsTerm);
        menu.rewardText = reward;
        container.sceneObject.SetActive(false);

        menu.continueButton = Button(rt, "Continue Button", new Vector2(playNext ? -210 : 0, -445), "button_green", "Light/Continue");
        if (playNext)
        {
            menu.playUnlockedLevelButton = Button(rt, "Play Next Button", new Vector2(210, -445), "button_blue", "Light/Next level");
        }

        menu.completionSound = Sound(rt.sceneObject, "audio/sfx/fanfare");
        rt.sceneObject.SetActive(false);
        return menu;
    }

    private static LevelUnlockedCharacter BuildCharacter(RectTransform menu, Transform effects, int i, bool row, string? captionTerm)
    {
        var holderRt = Stretch(menu, "Character " + i);
        var holder = holderRt.sceneObject.AddComponent<LevelUnlockedCharacter>()!;

        // On the completed screen everyone met so far stands in a row; elsewhere the one character stands tall.
        var at = row ? new Vector2((i - ((CharacterCount - 1) / 2f)) * 200f, 170f) : new Vector2(0, 150f);
        var size = row ? 230f : 400f;
        var art = Box(holderRt, "Character", at, new Vector2(size, size));
        art.pivot = new Vector2(0.5f, 0.5f);
        Picture(art, "peek_" + (i % 5)).preserveAspect = true;
        holder.character = art;

        var lineRt = Box(holderRt, "Text Line", new Vector2(0, -190), new Vector2(720, 14));
        var line = Picture(lineRt, "progress_fill");
        line.color = Paper;
        holder.textLine = line;

        var caption = Text(Box(holderRt, "Text", new Vector2(0, -120), new Vector2(1100, 120)), 84f, Paper);
        if (captionTerm != null)
        {
            caption.sceneObject.AddComponent<Localize>()!.SetTerm(captionTerm);
        }

        holder.text = caption;

        // The effects' areas, in map units around where the character stands on screen.
        var centre = new Vector2(row ? 0f : at.X, at.Y) / 100f;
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

    private static SkeletalEffect[] EffectTemplates(string path)
    {
        // The found sequence declares these pools; the same templates serve here.
        var effect = Resources.Load<Template>(path)?.root.GetComponent<SkeletalEffect>();
        return effect != null ? new[] { effect } : Array.Empty<SkeletalEffect>();
    }

    private static SkeletalEffectGenerator Generator(SceneObject owner, string name, SkeletalEffect[] effects, int rows, int cols)
    {
        var host = new SceneObject(name + " Generator");
        host.transform.SetParent(owner.transform, false);
        var generator = host.AddComponent<SkeletalEffectGenerator>()!;
        generator.effects = effects;
        generator.rows = rows;
        generator.cols = cols;
        generator.distance = 0.4f;
        generator.delay = EffectDelay;
        return generator;
    }

    private static RectTransform Button(RectTransform parent, string name, Vector2 at, string sprite, string term)
    {
        var rt = Box(parent, name, at, new Vector2(380, 116));
        var back = Picture(rt, sprite);
        back.type = ImageType.Sliced;
        back.raycastTarget = true;
        var button = rt.sceneObject.AddComponent<Button>()!;
        button.targetGraphic = back;
        var label = Text(Box(rt, "Label", new Vector2(0, 4), new Vector2(340, 90)), 48f, Color.white);
        label.sceneObject.AddComponent<Localize>()!.SetTerm(term);
        return rt;
    }

    private static AudioSource? Sound(SceneObject owner, string path)
    {
        AudioClip? clip;
        try
        {
            clip = Resources.Load<AudioClip>(path);
        }
        catch (ContentLoadException)
        {
            clip = null;
        }

        if (clip == null)
        {
            return null;
        }

        var source = owner.AddComponent<AudioSource>()!;
        source.playOnAwake = false;
        source.outputGroupName = "SFX";
        source.clip = clip;
        return source;
    }

    private static Label Text(RectTransform rt, float size, Color color)
    {
        var label = rt.sceneObject.AddComponent<Label>()!;
        label.font = Resources.Load<Font>("fonts/NotoSans-Bold");
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlignment.MiddleCenter;
        label.enableWordWrapping = false;
        label.raycastTarget = false;
        return label;
    }

    private static Image Picture(RectTransform rt, string region)
    {
        var image = rt.sceneObject.AddComponent<Image>()!;
        image.sprite = Resources.Load<Sprite>(Skin + region);
        image.raycastTarget = false;
        return image;
    }

    private static RectTransform Stretch(RectTransform parent, string name)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }
}
