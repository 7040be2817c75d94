/*
 * Checks what high visibility adds to a running level: a ring on the selected target's cell and on
 * the loupe, another fill sprite, and a temperature in words on the hot-cold power-up. Each test
 * starts with the setting off, looks at the plain state, then switches it on and steps the host so
 * that the cues follow. The rings are present in both states and only switched active or inactive.
 */
using System.Numerics;
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Comfort;

/// <summary>High visibility gives the play cues a black and white ring and words, and takes them away again.</summary>
public sealed class HighVisibilityTests : PlayTest
{
    private static ComfortSettings Comfort => GameServices.current.comfort;

    /// <summary>
    /// Runs after a failed test too, so the shared setting is not left on, and resets it before the
    /// play scene is taken down.
    /// </summary>
    public override void Dispose()
    {
        Comfort.SetHighVisibility(false);
        base.Dispose();
    }

    /// <summary>
    /// The true argument includes inactive children, since the ring is inactive while the setting
    /// is off. Single fails if the owner has no ring or more than one.
    /// </summary>
    private static SceneObject Ring(Component owner) =>
        owner.GetComponentsInChildren<Transform>(true).Single(t => t.name == HighVisibilityCue.RingName).sceneObject;

    [Fact]
    public void The_current_cell_and_the_loupe_get_the_ring_and_the_fill_turns_high_contrast()
    {
        StartLevel();
        var bar = Game.targetBarView!;
        var loupe = Game.targetLoupe!;
        // Kept so that the end of the test can check that this very sprite comes back.
        var designedFill = loupe.progress!.sprite;
        var current = bar.cells[bar.selectedIndex];
        var other = bar.cells.First(c => c != current);
        Assert.False(Ring(current).activeInHierarchy);
        Assert.False(Ring(loupe).activeInHierarchy);

        Comfort.SetHighVisibility(true);
        Host.Step();
        Assert.True(Ring(current).activeInHierarchy);
        Assert.False(Ring(other).activeInHierarchy); // only the current target is ringed
        Assert.True(Ring(loupe).activeInHierarchy);
        Assert.Equal("hv_progress", loupe.progress.sprite?.name);

        // Choosing another target moves the ring with the selection.
        Game.ChangeTarget(other.targetState!);
        // The selection takes some frames to move, so the rings are compared only once the other
        // cell shows as current.
        Assert.True(Host.RunUntil(() => other.currentImage!.sceneObject.activeInHierarchy, 3f), "the selection did not move");
        Assert.True(Ring(other).activeInHierarchy);
        Assert.False(Ring(current).activeInHierarchy);

        Comfort.SetHighVisibility(false);
        Host.Step();
        Assert.False(Ring(other).activeInHierarchy);
        Assert.False(Ring(loupe).activeInHierarchy);
        Assert.Same(designedFill, loupe.progress.sprite);
    }

    [Fact]
    public void Hot_cold_reads_out_its_temperature_in_words()
    {
        StartLevel();
        PowerUpManager.instance.AddPowerUp(PowerUpType.HotCold);
        var hotCold = PowerUpsBuilder.lastBuilt!.hotCold;
        PowerUpManager.instance.UsePowerUp(PowerUpType.HotCold, true);
        var word = hotCold._temperatureWord!;
        // The word sits on a parent plate whose active state decides whether it is seen, so the
        // plate is checked.
        var plate = word.transform.parent!.sceneObject;
        Host.Step();
        Assert.False(plate.activeInHierarchy);

        Comfort.SetHighVisibility(true);
        Host.Step();
        Assert.True(plate.activeInHierarchy);
        // The second point passed below is the origin, so each number is the distance between the
        // two points. Going from 100 to 9000 and back to 1500 shows that the word follows the
        // reading in both directions.
        foreach (var (distance, term) in new[] { (100f, "Light/TempBurning"), (9000f, "Light/TempFreezing"), (1500f, "Light/TempHot") })
        {
            hotCold.UpdatePowerUp(new Vector2(distance, 0), Vector2.Zero);
            Assert.Equal(term, word.term);
            Assert.NotEqual(term, LocalizationManager.GetTranslation(term)); // a real word, not the key
        }
    }
}
