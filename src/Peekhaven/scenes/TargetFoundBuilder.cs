/*
 * Wires the sounds, coin rewards and effect generator of the found sequence into an existing
 * GameController. Build makes sure a PoolManager exists, then fills four controller fields through
 * helpers that add their components and objects to the scene. Templates go through Pooled, which
 * loads one and declares its pool; clips go through Sound. A missing template or clip ends in a
 * null or a shorter array here, not in an exception. The controller's gold text, gold indicator
 * and loupe are read during the call, so they have to be set before it.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Pooling;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>Builds what the found sequence shows into the game scene: match sounds, the coin burst and the sparkles.</summary>
public static class TargetFoundBuilder
{
    public const int CoinPoolSize = 30;
    public const int FlowerPoolSize = 10;
    /// <summary>
    /// Applies to each effect template separately, so two templates give two pools of 12. At one
    /// effect every 0.15 s, a single pool lasts 1.8 s before an instance has to come back.
    /// </summary>
    public const int EffectPoolSize = 12;

    // Sparkles and fireworks over an area a little wider than the enlarged target, one every 0.15 s.
    public const float EffectAreaWidth = 7f;
    public const float EffectAreaHeight = 4.5f;
    public const float EffectDelay = 0.15f;

    /// <summary>The found sequence's sounds, coin burst and sparkles; the coins fly over the play controls.</summary>
    public static void Build(GameController controller, RectTransform controls, SceneObject root)
    {
        if (!PoolManager.instanceExists)
        {
            // Played on its own (tests, the --level flag) the game scene brings its own pools.
            root.AddComponent<PoolManager>();
        }

        controller.levelMatchSounds = Sounds(root, "audio/sfx/match_", 8);
        controller.zenLevelMatchSounds = Sounds(root, "audio/sfx/zen_", 8);
        controller.coinRewards = BuildCoins(controller, controls, root);
        controller.effectGenerator = BuildEffects(root);
    }

    private static CoinRewards BuildCoins(GameController controller, RectTransform controls, SceneObject root)
    {
        var rewards = root.AddComponent<CoinRewards>()!;
        // Pooled gives null for a template that does not load; the null is passed on and the
        // rewards component is still built.
        rewards.coinTemplate = Pooled(root, "effects/coin", CoinPoolSize);
        rewards.powerUpCurrencyTemplate = Pooled(root, "effects/flower", FlowerPoolSize);
        rewards.coinsContainer = UiKit.Stretch(controls, "Coins");
        rewards.goldText = controller.goldText;
        rewards.targetLoupe = controller.targetLoupe?.transform;
        rewards.coinSound = Sound(root, "Coin Sound", "audio/sfx/coin");
        rewards.playLightImpact = () => Peekhaven.Engine.Haptics.Haptic.Play(Peekhaven.Engine.Haptics.HapticType.LightImpact);
        // Without a gold indicator there is nothing to hang the bonus on, and bonusText stays
        // unset.
        if (controller.goldIndicator != null)
        {
            // "+N" under the counter, rising towards it while the coins are counted.
            var holder = UiKit.Anchored(controller.goldIndicator, "Bonus", new Vector2(0.5f, 0f), new Vector2(0, -80), new Vector2(200, 10));
            var rt = UiKit.Anchored(holder, "Bonus Text", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200, 60));
            // The pivot moves to the top edge, so the 60-high box hangs down from the holder's
            // bottom centre. The label starts at alpha 0 and is unseen until something raises it.
            rt.pivot = new Vector2(0.5f, 1f);
            rewards.bonusText = UiKit.Label(rt, string.Empty, 44f, Theme.Ink.WithAlpha(0f), bold: true, wrap: true);
        }

        return rewards;
    }

    private static SkeletalEffectGenerator BuildEffects(SceneObject root)
    {
        // This object gets no parent here, while the generator's host goes under root; the
        // generator reaches it through target and rect.
        var obj = new SceneObject("Found Effects");
        obj.transform.position = new Vector3(0, 0, -1);
        var area = new SceneObject("Effect Area", true).rectTransform!;
        area.SetParent(obj.transform, false);
        area.sizeDelta = new Vector2(EffectAreaWidth, EffectAreaHeight);
        var host = new SceneObject("Effect Generator");
        host.transform.SetParent(root.transform, false);
        var generator = host.AddComponent<SkeletalEffectGenerator>()!;
        generator.target = obj.transform;
        generator.rect = area;
        // Two rows and three columns over 7 by 4.5 come to cells of about 2.33 by 2.25, nearly
        // square.
        generator.rows = 2;
        generator.cols = 3;
        generator.distance = 0.5f;
        generator.delay = EffectDelay;
        var effects = new List<SkeletalEffect>();
        foreach (var path in new[] { "effects/sparkle", "effects/firework" })
        {
            var template = Pooled(root, path, EffectPoolSize);
            var effect = template?.GetComponent<SkeletalEffect>();
            // Catches a template that did not load as well as one without a SkeletalEffect, so the
            // final array holds no nulls but may be empty.
            if (effect == null)
            {
                continue;
            }

            // Drawn over the darkened map and the enlarged target.
            var skeleton = template!.GetComponent<SkeletonAnimation>();
            if (skeleton != null)
            {
                // Set on the loaded template itself, so copies cloned from it afterwards carry the
                // layer and order.
                skeleton.sortingLayerName = GameController.BlockerLayer;
                skeleton.sortingOrder = GameController.BlockerOrder + 10;
            }

            effects.Add(effect);
        }

        generator.effects = effects.ToArray();
        obj.SetActive(false);
        return generator;
    }

    /// <summary>Declares the template's pool with the scene, so it is there once the managers are up.</summary>
    private static SceneObject? Pooled(SceneObject root, string path, int size)
    {
        var template = Resources.Load<Template>(path)?.root;
        if (template == null)
        {
            Log.Warning($"found sequence: no effect template at \"{path}\"");
            return null;
        }

        var register = root.AddComponent<RegisterPool>()!;
        register.template = template;
        register.initialPoolCapacity = size;
        return template;
    }

    /// <summary>
    /// Loads clips numbered from 1 to count, using the same string as object name and path. Missing
    /// clips are skipped and close the gap: without number 3, clip 4 lands at index 2, so an index
    /// is not a clip number.
    /// </summary>
    private static AudioSource[] Sounds(SceneObject root, string prefix, int count)
    {
        var list = new List<AudioSource>();
        for (var i = 1; i <= count; i++)
        {
            var source = Sound(root, $"{prefix}{i}", $"{prefix}{i}");
            if (source != null)
            {
                list.Add(source);
            }
        }

        return list.ToArray();
    }

    private static AudioSource? Sound(SceneObject root, string name, string path)
    {
        // The clip is checked before the object is made, so a missing one leaves no empty child
        // under root.
        var clip = UiKit.LoadClip(path);
        if (clip == null)
        {
            return null;
        }

        var obj = new SceneObject(name);
        obj.transform.SetParent(root.transform, false);
        return UiKit.Sound(obj, path, "SFX");
    }
}
