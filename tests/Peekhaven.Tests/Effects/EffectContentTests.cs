/*
 * Loads the shipped effect templates from resources and checks that they are wired the way the
 * effect code expects. The skeletal ones are spawned from a pool, played and awaited until they
 * are back, while the others are only inspected. The pool manager and host come from the PoolTest
 * base class.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Effects;
using Peekhaven.Tests.Pooling;

namespace Peekhaven.Tests.Effects;

public class EffectContentTests : PoolTest
{
    /// <summary>
    /// Registers the assembly that holds the effect components before a test loads a template
    /// naming them.
    /// </summary>
    public EffectContentTests() => ComponentRegistry.RegisterAssembly(typeof(SkeletalEffect).Assembly);

    [Theory]
    [InlineData("effects/sparkle")]
    [InlineData("effects/firework")]
    public void Skeletal_effects_play_once_from_their_pool(string path)
    {
        using var log = Log.Capture();
        var template = Resources.Load<Template>(path)!.root.GetComponent<SkeletalEffect>()!;
        Manager.RegisterPool(template, 2);

        var effect = Manager.Spawn(template)!;
        Assert.NotNull(effect.animator!.skeleton!.GetAttachment(0));
        effect.Play();
        // The two runs put limits on the content: an animation must last longer than 0.3 seconds
        // and be over by about 1.3.
        Host.RunFor(0.3f);
        Assert.True(effect.isPlaying);
        Host.RunFor(1f);

        Assert.False(effect.isPlaying);
        // Both copies are idle again, so the one that was played has gone back.
        Assert.Equal(2, Manager.GetPool(template)!.idleCount);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("effects/coin", true)]
    [InlineData("effects/flower", false)]
    public void Flying_pieces_are_ui_pictures(string path, bool spins)
    {
        var root = Resources.Load<Template>(path)!.root;

        Assert.NotNull(root.rectTransform);
        var picture = root.transform.Find("Picture")!.sceneObject;
        Assert.NotNull(picture.GetComponent<Image>()!.sprite);
        Assert.Equal(spins, picture.GetComponent<Coin>() != null);
    }

    [Fact]
    public void The_shockwave_template_is_wired_to_its_ring()
    {
        var wave = Resources.Load<Template>("effects/shockwave")!.root.GetComponent<Shockwave>()!;

        Assert.NotNull(wave.spriteRenderer!.sprite);
    }
}
