/*
 * Plays a test level with recording analytics and checks the power-ups from stock to screen. Start
 * opens the level, Manager then buys, uses and stops power-ups, and Parts gives access to the
 * widgets built for that level. Results are read from three places that must agree: the saved
 * Record, the manager and the widgets. Many tests call UpdatePowerUp directly with a chosen
 * offset, so a direction or distance can be tested without moving the view. Record values that the
 * level should open with are set before Start.
 */
using System.Numerics;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.PowerUps;

public sealed class PowerUpTests : PlayTest
{
    private readonly RecordingAnalytics _analytics = new();

    private PowerUpManager Manager => PowerUpManager.instance;

    /// <summary>
    /// Swaps in the recording analytics before the level starts, so events sent during loading are
    /// caught too. The instance check makes a missing manager fail here and not at a test's first
    /// use of it.
    /// </summary>
    private void Start(Action<Level>? configure = null)
    {
        GameServices.current.analytics = _analytics;
        StartLevel(configure);
        Assert.True(PowerUpManager.instanceExists);
    }

    [Fact]
    public void Counts_stay_at_zero_or_more_and_the_first_save_of_a_type_adds_its_entry()
    {
        Start();
        Assert.Empty(Record.powerUpData);
        // The -3 is stored as 0, yet the entry is still added. Single also shows that reading the
        // count back does not add a second entry.
        Manager.PowerUpData(PowerUpType.Arrow).count = -3;
        Assert.Equal(0, Manager.PowerUpData(PowerUpType.Arrow).count);
        var entry = Assert.Single(Record.powerUpData);
        Assert.Equal((PowerUpType.Arrow, 0), (entry.type, entry.count));

        Manager.AddPowerUp(PowerUpType.HotCold);
        Manager.AddPowerUp(PowerUpType.HotCold);
        Assert.Equal(2, Record.PowerupDataForType(PowerUpType.HotCold)!.count);
        // None has no entry in the record but still counts as purchased, so callers need no
        // special case for it.
        Assert.Null(Record.PowerupDataForType(PowerUpType.None));
        Assert.True(Manager.IsPowerUpPurchased(PowerUpType.None));
    }

    [Fact]
    public void A_purchase_needs_the_flowers_in_the_record()
    {
        Record.powerUpCurrency = 19;
        Start();
        // One flower short: the refusal must leave the record, the manager's balance and the stock
        // list untouched.
        Assert.False(Manager.PurchasePowerUp(PowerUpType.Arrow, 20));
        Assert.Equal(19, Record.powerUpCurrency);
        Assert.Equal(19, Manager.powerUpCurrency);
        Assert.Empty(Record.powerUpData);

        // The record is changed directly after the level has started, so this purchase succeeds
        // only if the manager looks at the record's current balance. Exactly the price is enough,
        // leaving 0.
        Record.powerUpCurrency = 20;
        Assert.True(Manager.PurchasePowerUp(PowerUpType.Arrow, 20));
        Assert.Equal(0, Record.powerUpCurrency);
        Assert.Equal(0, Manager.powerUpCurrency);
        Assert.Equal(1, Record.PowerupDataForType(PowerUpType.Arrow)!.count);
        Assert.Contains("PowerUpPurchased(test_level, Arrow, 0, 1, 0, 0)", _analytics.events);
    }

    [Fact]
    public void Using_needs_stock_unless_forced_and_a_new_one_stops_the_old()
    {
        Start();
        var parts = Parts();
        // With no stock and no force the call is ignored, so nothing becomes active.
        Manager.UsePowerUp(PowerUpType.Arrow, false);
        Assert.Equal(PowerUpType.None, Manager.activePowerUpType);

        Manager.UsePowerUp(PowerUpType.Arrow, true);
        Assert.Equal(PowerUpType.Arrow, Manager.activePowerUpType);
        // A forced use takes nothing from stock: the count stays at 0 and does not go negative.
        Assert.Equal(0, Manager.PowerUpData(PowerUpType.Arrow).count);
        Assert.True(parts.arrow.PowerUpEnabled());
        // While a power-up runs, the buttons that would start another are disabled; the buttons of
        // type None stay usable.
        Assert.All(parts.menu.buttons.Where(b => b.type != PowerUpType.None), b => Assert.Equal(ShakeButton.State.Disabled, b.state));
        Assert.All(parts.menu.buttons.Where(b => b.type == PowerUpType.None), b => Assert.Equal(ShakeButton.State.Enabled, b.state));

        Manager.AddPowerUp(PowerUpType.HotCold);
        // The arrow is still running here, so this start has to switch it off. Being unforced, it
        // also spends the one HotCold just added, taking the count from 1 to 0.
        Manager.UsePowerUp(PowerUpType.HotCold, false);
        Assert.False(parts.arrow.PowerUpEnabled());
        Assert.True(parts.hotCold.PowerUpEnabled());
        Assert.Equal(0, Manager.PowerUpData(PowerUpType.HotCold).count);
        Assert.Contains("PowerUpActivated(test_level, Hot/Cold, 00_Target)", _analytics.events);

        Manager.StopActivePowerUp();
        Assert.All(parts.menu.buttons, b => Assert.Equal(ShakeButton.State.Enabled, b.state));
    }

    [Fact]
    public void The_find_ends_the_power_up_and_a_doubled_find_pays_twice()
    {
        Start();
        Manager.AddPowerUp(PowerUpType.CoinMultiplier);
        Manager.UsePowerUp(PowerUpType.CoinMultiplier, false);
        var target = Game.currentTarget!;
        target.target.gold = 10;
        // This is checked before the find because the find ends the power-up, and the multiplier
        // with it.
        Assert.Equal(10 * PowerUpsBuilder.CoinMultiplier, target.target.GoldReward(Manager));
        var before = Record.gold;

        // The find plays out over many frames, hence the 600 steps. The payout must still be
        // doubled although the same sequence ends the power-up: 10 gold is credited as 20.
        PutUnderLoupe(PivotOf(target.target));
        Host.Step(600);
        Assert.Equal(TargetState.State.Found, target.state);
        Assert.Equal(before + 20, Record.gold);
        Assert.Equal(PowerUpType.None, Manager.activePowerUpType);
        Assert.False(Parts().multiplier.PowerUpEnabled());
    }

    /// <summary>
    /// Door removal and the identifier are independent. Quadrant removes the door but shares its
    /// identifier text with None, while CoinMultiplier has its own identifier and leaves the door
    /// in place.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Arrow, true, "Arrow")]
    [InlineData(PowerUpType.HotCold, true, "Hot/Cold")]
    [InlineData(PowerUpType.Quadrant, true, "Invalid Power Up")]
    [InlineData(PowerUpType.CoinMultiplier, false, "CoinMultiplier")]
    [InlineData(PowerUpType.None, false, "Invalid Power Up")]
    public void Door_removal_and_identifiers_by_type(PowerUpType type, bool removesDoor, string identifier)
    {
        Start();
        Manager.UsePowerUp(type, true);
        Assert.Equal(removesDoor, Manager.AutoRemoveDoor());
        Assert.Equal(identifier, PowerUpManager.PowerUpIdentifierFromType(type));
    }

    // d = target − view centre in negated map pixels, so it points from the target to the view.
    [Theory]
    [InlineData(0f, 1f, 90f, 12)]
    [InlineData(1f, 0f, 0f, 16)]
    [InlineData(0f, -1f, -90f, 4)]
    [InlineData(-1f, 0f, 180f, 8)]
    [InlineData(1f, -1f, -45f, 2)]
    public void The_arrow_turns_to_the_direction_and_picks_its_picture(float x, float y, float theta, int picture)
    {
        // Scaling by 1000 changes the length but not the angle. The picture number drops by one
        // for each 22.5 degrees: -90 gives 4, -45 gives 2, and 0 wraps to 16, from where 90 gives
        // 12 and 180 gives 8.
        var d = new Vector2(x, y) * 1000f;
        Assert.Equal(theta, PowerUpArrow.Angle(d), 3);
        Assert.Equal(picture, PowerUpArrow.PictureIndex(PowerUpArrow.Angle(d), 4, 22.5f));
    }

    [Fact]
    public void The_arrow_shows_away_from_the_target_and_hides_near_it()
    {
        Start();
        var arrow = Parts().arrow;
        Manager.UsePowerUp(PowerUpType.Arrow, true);
        arrow.UpdatePowerUp(new Vector2(-500, 0), Vector2.Zero);
        Assert.True(arrow.targetArrowVisible);
        Assert.Equal(180f, arrow.orbit!.localRotation, 3);
        // This offset is only about 22 pixels long, close enough for the arrow to hide; the 500
        // pixels above were far enough to show it.
        arrow.UpdatePowerUp(new Vector2(-20, 10), Vector2.Zero);
        Assert.False(arrow.targetArrowVisible);
    }

    [Theory]
    [InlineData(TargetLoupe.normalSize, 1f, 0f)]
    [InlineData(TargetLoupe.mediumSize, 0f, 1f)]
    [InlineData(TargetLoupe.smallSize, -1f, -1f)]
    public void The_arrow_sits_just_outside_the_loupe_on_the_targets_side(float loupeSize, float x, float y)
    {
        Start();
        var arrow = Parts().arrow;
        var loupe = Game.targetLoupe!;
        loupe.SetSize(loupeSize);
        Manager.UsePowerUp(PowerUpType.Arrow, true);

        // Negated map pixels: the target lies opposite d on the map, and so on screen.
        var d = Vector2.Normalize(new Vector2(x, y)) * 5000f;
        arrow.UpdatePowerUp(d, Vector2.Zero);
        var centre = Centre(loupe.rectTransform!);
        var at = Centre(arrow.arrow!.rectTransform!);
        // World corners include the canvas scale. Dividing by it brings the offset back to the
        // loupe's own units, so it can be compared with loupeSize.
        var scale = loupe.rectTransform!.lossyScale.X;
        var offset = (at - centre) / scale;
        var towardsTarget = -Vector2.Normalize(d);
        // A dot product above 0.99 allows the arrow to be about 8 degrees off the target's
        // direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(offset), towardsTarget) > 0.99f, $"arrow at {offset} for a target towards {towardsTarget}");
        var halfWidth = arrow.arrow.rectTransform!.rect.width / 2f;
        // Taking off half the arrow's width measures from its inner edge instead of its centre.
        // That edge must lie 4 to 30 units beyond the rim, with loupeSize taken as the diameter.
        Assert.InRange(offset.Length() - halfWidth, (loupeSize / 2f) + 4f, (loupeSize / 2f) + 30f);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their midpoint is the centre whatever the pivot
    /// or rotation. The result is in world units.
    /// </summary>
    private static Vector2 Centre(Peekhaven.Engine.RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    /// <summary>
    /// A higher index is warmer. The step from 4 to 3 lies between 900 and 1000 pixels, and from
    /// 4500 on the index stays at 0, so a very distant view cannot run below the colour table.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(900f, 4)]
    [InlineData(1000f, 3)]
    [InlineData(2500f, 2)]
    [InlineData(4500f, 0)]
    [InlineData(9000f, 0)]
    public void Hot_cold_warms_as_the_view_nears(float distance, int index)
    {
        Start();
        var hotCold = Parts().hotCold;
        Manager.UsePowerUp(PowerUpType.HotCold, true);
        hotCold.UpdatePowerUp(new Vector2(distance, 0), Vector2.Zero);
        Assert.Equal(index, hotCold.currentIndex);
        Assert.Equal(PowerUpsBuilder.TemperatureColors[index], hotCold._vignette!.color);
    }

    // Target positions in map units; the test map is 40 × 30 units.
    [Theory]
    [InlineData(-5f, 4f, PowerUpQuadrant.Quadrant.TopLeft)]
    [InlineData(5f, 4f, PowerUpQuadrant.Quadrant.TopRight)]
    [InlineData(-5f, -4f, PowerUpQuadrant.Quadrant.BottomLeft)]
    [InlineData(5f, -4f, PowerUpQuadrant.Quadrant.BottomRight)]
    [InlineData(0f, 0f, PowerUpQuadrant.Quadrant.TopRight)]
    [InlineData(-0.2f, -0.1f, PowerUpQuadrant.Quadrant.BottomLeft)]
    public void Quadrant_covers_exactly_the_three_other_quarters(float x, float y, PowerUpQuadrant.Quadrant quarter)
    {
        Start();
        var quadrant = Parts().quadrant;
        Manager.UsePowerUp(PowerUpType.Quadrant, true);
        var p = new Vector2(x, y);
        // The axes belong to the top and right quarters: (0, 0) is TopRight, while (-0.2, -0.1) is
        // already BottomLeft.
        Assert.Equal(quarter, PowerUpQuadrant.QuadrantOf(p));
        // Converts map units to the negated pixels the method expects, at 100 pixels per unit:
        // (-5, 4) becomes (500, -400).
        quadrant.UpdatePowerUp(-p * 100f, Vector2.Zero);

        var size = Map.GetBackgroundSize();
        // Each cover is read as a square of three units at scale 1 that grows right and up from
        // its position, so a scale of 2 spans 6 units. A cover sprite with another size or pivot
        // would need different arithmetic here.
        var rects = quadrant.coverObjects.Select(c =>
        {
            var at = c.transform.localPosition;
            var s = c.transform.localScale;
            return (min: new Vector2(at.X, at.Y), max: new Vector2(at.X + (3f * s.X), at.Y + (3f * s.Y)));
        }).ToList();
        Assert.NotEmpty(rects);

        // Sample the map on a fine grid: covered exactly where the quarter is not the target's.
        for (var sx = -size.X / 2f + 0.25f; sx < size.X / 2f; sx += 0.5f)
        {
            for (var sy = -size.Y / 2f + 0.25f; sy < size.Y / 2f; sy += 0.5f)
            {
                var covered = rects.Any(r => sx >= r.min.X && sx < r.max.X && sy >= r.min.Y && sy < r.max.Y);
                // The equality works both ways: a gap in the three covered quarters fails, and so
                // does a cover spilling into the target's quarter.
                Assert.Equal(PowerUpQuadrant.QuadrantOf(new Vector2(sx, sy)) != quarter, covered);
            }
        }

        // The exact target position needs its own check, since (0, 0) and (-0.2, -0.1) lie nearer
        // the middle than any grid sample.
        Assert.DoesNotContain(rects, r => x >= r.min.X && x < r.max.X && y >= r.min.Y && y < r.max.Y);
        Manager.StopActivePowerUp();
        Assert.Empty(quadrant.coverObjects);
    }

    [Fact]
    public void The_row_shows_its_menu_buttons_and_the_owned_power_ups_in_order_and_a_press_folds_it()
    {
        Start();
        var menu = Parts().menu;
        // The menu keeps buttons for power-ups the player does not own and only deactivates them,
        // so the active ones are what the player sees.
        PowerUpType[] Shown() => menu.buttons.Where(b => b.sceneObject.activeSelf).Select(b => b.type).ToArray();

        menu.ShowPopupMenu(true);
        Assert.Equal(new[] { PowerUpType.None, PowerUpType.None }, Shown());
        // The parent moves left by half an offset for each visible button, which keeps the row
        // centred: two buttons give one offset, and the four further down give two.
        Assert.Equal(-PowerUpsBuilder.RowButtonOffset, menu.buttonParent!.localPosition.X, 3);
        menu.ShowPopupMenu(false);
        // Hiding is not immediate, so frames are stepped before the menu object is expected to be
        // inactive.
        Host.Step(60);
        Assert.False(menu.sceneObject.activeSelf);

        // Two arrows must still give a single button: the row lists owned types, not items.
        Manager.AddPowerUp(PowerUpType.Arrow);
        Manager.AddPowerUp(PowerUpType.Arrow);
        Manager.AddPowerUp(PowerUpType.HotCold);
        menu.ShowPopupMenu(true);
        Assert.Equal(new[] { PowerUpType.Arrow, PowerUpType.HotCold, PowerUpType.None, PowerUpType.None }, Shown());
        Assert.Equal(-2f * PowerUpsBuilder.RowButtonOffset, menu.buttonParent.localPosition.X, 3);

        // Open already: a second call changes nothing, not even for a power-up bought since.
        Manager.AddPowerUp(PowerUpType.Quadrant);
        menu.ShowPopupMenu(true);
        Assert.Equal(4, menu.buttonsShowing);

        // A press goes through the normal, unforced use, so it spends the one HotCold in stock as
        // well as closing the row.
        menu.buttons.First(b => b.type == PowerUpType.HotCold).PowerUpButtonPress();
        Assert.Equal(PowerUpType.HotCold, Manager.activePowerUpType);
        Assert.False(menu.showing);
        Assert.Equal(0, Record.PowerupDataForType(PowerUpType.HotCold)!.count);
    }

    [Fact]
    public void The_store_disables_what_the_flowers_do_not_reach()
    {
        // The balance equals the HotCold price exactly, which must be enough to enable its button,
        // while the dearer arrow stays out of reach.
        Record.powerUpCurrency = PowerUpsBuilder.HotColdPrice;
        Start();
        var store = Parts().store;
        store.UpdateForShow();
        var hotCold = store.powerUpStoreButtons.Single(b => b.type == PowerUpType.HotCold);
        var arrow = store.powerUpStoreButtons.Single(b => b.type == PowerUpType.Arrow);
        Assert.Equal(Peekhaven.Menus.HomeButton.State.Enabled, hotCold.state);
        Assert.Equal(Peekhaven.Menus.HomeButton.State.Disabled, arrow.state);

        hotCold.PurchaseButtonPress();
        Assert.Equal(1, Manager.PowerUpData(PowerUpType.HotCold).count);
        // The purchase empties the balance, and the buttons must follow without another call to
        // UpdateForShow.
        Assert.All(store.powerUpStoreButtons, b => Assert.Equal(Peekhaven.Menus.HomeButton.State.Disabled, b.state));
    }

    [Fact]
    public void Every_power_up_picture_is_in_its_atlas()
    {
        Start();
        var parts = Parts();
        var arrows = parts.arrow.arrowSprites;
        // The arrow's picture numbers go up to 16, so with index 0 the array needs 17 entries.
        Assert.Equal(17, arrows.Length);
        Assert.All(arrows, Assert.NotNull);
        // Distinct pictures rule out one sprite being loaded under several names.
        Assert.Equal(arrows.Length, arrows.Distinct().Count());
        var levels = parts.hotCold._thermometerImage!.levels;
        Assert.Equal(PowerUpsBuilder.TemperatureSteps, levels.Length);
        Assert.All(levels, Assert.NotNull);
        Assert.NotNull(parts.hotCold._viewFinderRing!.sprite);
        Assert.NotNull(parts.hotCold.shadow!.sprite);
        Assert.NotNull(parts.quadrant.cover!.GetComponent<Peekhaven.Engine.Rendering.SpriteRenderer>()!.sprite);

        // Turned down, the arrow shows the picture drawn for that direction.
        Manager.UsePowerUp(PowerUpType.Arrow, true);
        // This offset has the angle -90, which the direction test above maps to picture 4.
        parts.arrow.UpdatePowerUp(new Vector2(0, -5000), Vector2.Zero);
        Assert.Same(arrows[4], parts.arrow.arrow!.sprite);
    }

    [Theory]
    [InlineData(PowerUpType.Arrow)]
    [InlineData(PowerUpType.HotCold)]
    [InlineData(PowerUpType.Quadrant)]
    [InlineData(PowerUpType.CoinMultiplier)]
    public void Each_help_is_heard_as_it_starts(PowerUpType type)
    {
        Start();
        var parts = Parts();
        var sound = type switch
        {
            PowerUpType.Arrow => parts.arrow.useSound,
            PowerUpType.HotCold => parts.hotCold.useSound,
            PowerUpType.Quadrant => parts.quadrant.useSound,
            _ => parts.multiplier.useSound,
        };
        Assert.NotNull(sound!.clip);
        // Silence is checked first, so the later check can pass only because the use started the
        // sound.
        Assert.False(sound.isPlaying);

        Manager.UsePowerUp(type, true);
        Assert.True(sound.isPlaying);
    }

    [Fact]
    public void The_small_moves_tick_and_whoosh_but_not_the_first_showing()
    {
        Start();
        var parts = Parts();
        var arrow = parts.arrow;
        Manager.UsePowerUp(PowerUpType.Arrow, true);
        arrow.UpdatePowerUp(new Vector2(0, -5000), Vector2.Zero);
        Assert.True(arrow.targetArrowVisible);
        Assert.False(arrow.returnSound!.isPlaying);
        // The arrow has to hide and come back before the return sound is due; its first appearance
        // after activation stays silent.
        arrow.UpdatePowerUp(Vector2.Zero, Vector2.Zero);
        arrow.UpdatePowerUp(new Vector2(0, -5000), Vector2.Zero);
        Assert.True(arrow.returnSound.isPlaying);

        var hotCold = parts.hotCold;
        Manager.UsePowerUp(PowerUpType.HotCold, true);
        // The first reading and a repeated one are both silent. Only the jump from 5000 pixels to
        // 0, which changes the temperature step, makes the tick.
        hotCold.UpdatePowerUp(new Vector2(5000, 0), Vector2.Zero);
        Assert.False(hotCold.tickSound!.isPlaying);
        hotCold.UpdatePowerUp(new Vector2(5000, 0), Vector2.Zero);
        Assert.False(hotCold.tickSound.isPlaying);
        hotCold.UpdatePowerUp(Vector2.Zero, Vector2.Zero);
        Assert.True(hotCold.tickSound.isPlaying);
    }

    [Fact]
    public void Only_a_purchase_that_goes_through_is_heard()
    {
        // The balance covers a quadrant but not an arrow, so the test relies on the arrow being
        // dearer. The refused press comes first and must leave the flowers for the second.
        Record.powerUpCurrency = PowerUpsBuilder.QuadrantPrice;
        Start();
        var store = Parts().store;
        store.UpdateForShow();
        var arrow = store.powerUpStoreButtons.Single(b => b.type == PowerUpType.Arrow);
        var quadrant = store.powerUpStoreButtons.Single(b => b.type == PowerUpType.Quadrant);

        arrow.PurchaseButtonPress();
        Assert.False(arrow.purchaseSound!.isPlaying);
        quadrant.PurchaseButtonPress();
        Assert.True(quadrant.purchaseSound!.isPlaying);
    }

    /// <summary>
    /// Reads a static that holds the latest build, so call it after Start to get the parts of the
    /// current level.
    /// </summary>
    private PowerUpsBuilder.Parts Parts() => PowerUpsBuilder.lastBuilt!;
}
