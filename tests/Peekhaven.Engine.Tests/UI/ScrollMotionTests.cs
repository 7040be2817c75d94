/*
 * Drives ScrollMotion directly, without a canvas or host, so dragging, coasting, edge return and
 * wheel steps can be checked in exact numbers. Most tests take the list from Vertical, move it by
 * pointer, wheel or a set velocity, and advance time themselves through Step. In that set-up
 * position.y runs from 0 at the top to 900 at the bottom, and values outside that range are past
 * an edge. A test that assigns position by hand then calls SetBounds with the content corners
 * shifted by the same amount, keeping the two in agreement.
 */
using System.Numerics;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class ScrollMotionTests
{
    private const float Dt = 1f / 60f;

    // A 100×100 view over a 100×1000 list anchored at its top: scrolling down raises position.y to 900.
    private static ScrollMotion Vertical(ScrollMovementType type)
    {
        var m = new ScrollMotion { horizontal = false, movementType = type };
        m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, -900), new Vector2(100, 100), new Vector2(0.5f, 1f));
        return m;
    }

    /// <summary>
    /// Moves the pointer in equal parts, with one Step per move so that velocity can be measured
    /// over frame time. No Step follows EndDrag, so the caller sees the state at the moment of
    /// release, before any coasting.
    /// </summary>
    private static void Drag(ScrollMotion m, float from, float by, int frames)
    {
        m.BeginDrag(new Vector2(50, from));
        for (var i = 1; i <= frames; i++)
        {
            m.Drag(new Vector2(50, from + (by * i / frames)));
            m.Step(Dt);
        }

        m.EndDrag();
    }

    [Fact]
    public void Released_content_coasts_and_decelerates_by_the_rate_per_second()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        Drag(m, 0, 300, 30); // 10 units a frame = 600/s
        Assert.InRange(m.velocity.Y, 500f, 600f);
        var v0 = m.velocity.Y;
        var p0 = m.position.Y;
        m.Step(Dt);
        // Velocity decays first and the position then moves by the reduced value, as the next
        // assertion shows; swapping the two would shift the content slightly further.
        Assert.Equal(v0 * MathF.Pow(0.135f, Dt), m.velocity.Y, 2);
        Assert.Equal(p0 + (m.velocity.Y * Dt), m.position.Y, 2);
        for (var i = 0; i < 59; i++)
        {
            m.Step(Dt);
        }

        // After 60 steps, one second, a single factor of 0.135 is left. The content coasts about
        // 260 units beyond its 300, well short of 900, so the edge does not disturb the decay.
        Assert.Equal(v0 * 0.135f, m.velocity.Y, 0);
    }

    [Fact]
    public void Coasting_stops_below_one_unit_a_second()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.position = new Vector2(0, 400);
        // Corners for position 400: -900 + 400 = -500 and 100 + 400 = 500. Mid-list, no edge pull
        // can take part.
        m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, -500), new Vector2(100, 500), new Vector2(0.5f, 1f));
        m.velocity = new Vector2(0, 1.05f);
        // The decay gives 1.05 × 0.135^0.1 ≈ 0.86, which is under 1 and so becomes exactly zero.
        m.Step(0.1f);
        Assert.Equal(0f, m.velocity.Y);
        var still = m.position;
        m.Step(Dt);
        Assert.Equal(still, m.position);
    }

    [Fact]
    public void Without_inertia_release_leaves_the_content_where_it_is()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.inertia = false;
        Drag(m, 0, 300, 30);
        var p = m.position;
        m.Step(Dt);
        Assert.Equal(p, m.position);
        Assert.Equal(Vector2.Zero, m.velocity);
    }

    [Fact]
    public void Elastic_overshoot_is_rubber_banded_then_returns_without_crossing_the_edge()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.BeginDrag(new Vector2(50, 50));
        m.Drag(new Vector2(50, 10)); // pull 40 past the top edge
        // For a pull of 40 on a view of 100: 40 × 0.55 / 100 = 0.22, and (1 − 1/1.22) × 100 ≈ 18.
        // The content therefore follows the pointer less than half way.
        var expected = -ScrollMotion.RubberDelta(40f, 100f);
        Assert.Equal(-(1f - (1f / ((40f * 0.55f / 100f) + 1f))) * 100f, expected, 4);
        Assert.Equal(expected, m.position.Y, 3);
        m.Step(Dt);
        m.EndDrag();
        for (var i = 0; i < 60; i++)
        {
            m.Step(Dt);
            // Checked on each frame, because a spring that swung past the edge and settled
            // afterwards would still pass the final assertion.
            Assert.True(m.position.Y <= 0.0001f);
        }

        Assert.Equal(0f, m.position.Y, 1);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)] // a slow frame, such as the one that loads a level
    public void Content_put_past_the_edge_returns_to_it_and_stays_there(float dt)
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.position = new Vector2(0, -26);
        m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, -926), new Vector2(100, 74), new Vector2(0.5f, 1f));
        for (var i = 0; i < 40; i++)
        {
            m.Step(dt);
        }

        Assert.Equal(0f, m.position.Y, 1);
        // Exactly zero, not merely small: the spring has to finish, even when a step of 0.25 s is
        // long compared with the return.
        Assert.Equal(Vector2.Zero, m.velocity);
    }

    [Fact]
    public void Elastic_return_takes_about_the_elasticity_time()
    {
        var quick = Vertical(ScrollMovementType.Elastic);
        var slow = Vertical(ScrollMovementType.Elastic);
        slow.elasticity = 0.5f;
        foreach (var m in new[] { quick, slow })
        {
            m.position = new Vector2(0, -30);
            m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, -930), new Vector2(100, 70), new Vector2(0.5f, 1f));
            // Twelve steps are 0.2 s. By then the default must have less than 6 of its 30 units
            // left, while an elasticity of 0.5 must still have more than 15.
            for (var i = 0; i < 12; i++)
            {
                m.Step(Dt);
            }
        }

        Assert.True(quick.position.Y > -30f * 0.2f);
        Assert.True(slow.position.Y < -30f * 0.5f);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_bounds()
    {
        var m = Vertical(ScrollMovementType.Clamped);
        Drag(m, 50, -200, 10);
        Assert.Equal(0f, m.position.Y, 3);
        Drag(m, 0, 2000, 10);
        Assert.Equal(900f, m.position.Y, 3);

        m.position = new Vector2(0, 850);
        m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, -50), new Vector2(100, 950), new Vector2(0.5f, 1f));
        // About 80 units in one frame would carry 850 past 900, so the limit has to hold for
        // coasting as well as for dragging.
        m.velocity = new Vector2(0, 5000);
        m.Step(Dt);
        Assert.Equal(900f, m.position.Y, 3);
    }

    [Fact]
    public void Unrestricted_content_follows_the_pointer_exactly()
    {
        var m = Vertical(ScrollMovementType.Unrestricted);
        Drag(m, 50, -200, 4);
        Assert.Equal(-200f, m.position.Y, 3);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, 0f)]
    [InlineData(ScrollMovementType.Elastic, 0f)]
    public void Content_smaller_than_the_view_cannot_scroll(ScrollMovementType type, float rest)
    {
        var m = new ScrollMotion { horizontal = false, movementType = type };
        // The content is 40 high in a view of 100, leaving no scroll range. Its normalized
        // position reads 0, and setting one has no effect.
        m.SetBounds(new Vector2(0, 0), new Vector2(100, 100), new Vector2(0, 60), new Vector2(100, 100), new Vector2(0.5f, 1f));
        Drag(m, 50, 30, 3);
        for (var i = 0; i < 120; i++)
        {
            m.Step(Dt);
        }

        Assert.Equal(rest, m.position.Y, 2);
        Assert.Equal(0f, m.GetNormalized(1));
        m.SetNormalized(0.7f, 1);
        Assert.Equal(rest, m.position.Y, 2);
    }

    [Fact]
    public void Wheel_on_a_vertical_view_uses_whichever_axis_moved_more()
    {
        var m = Vertical(ScrollMovementType.Clamped);
        m.scrollSensitivity = 10f;
        m.Scroll(new Vector2(0, -3)); // wheel toward the user shows what is below
        Assert.Equal(30f, m.position.Y, 3);
        // The larger part, 2, is used, and a positive x moves down the list while a positive y
        // moves up: 30 + 2 × 10 = 50.
        m.Scroll(new Vector2(2, 0.5f)); // sideways wheel still scrolls a vertical list
        Assert.Equal(50f, m.position.Y, 3);
        m.Scroll(new Vector2(0, 100));
        Assert.Equal(0f, m.position.Y, 3); // clamped at the top
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(0.25f)] // a trackpad's small step
    public void With_wheel_inertia_a_step_glides_as_far_as_it_would_have_jumped(float notches)
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.scrollSensitivity = 150f;
        m.wheelInertia = true;

        m.Scroll(new Vector2(0, -notches));
        Assert.Equal(0f, m.position.Y); // nothing jumps
        m.Step(1f / 60f);
        // The first frame must move the content, but by no more than a fifth of the whole
        // distance, so a jump followed by a short glide fails.
        Assert.InRange(m.position.Y, 0.1f, 150f * notches * 0.2f);
        for (var i = 0; i < 600; i++)
        {
            m.Step(1f / 60f);
        }

        // A float as third argument is an absolute tolerance, here 3% of the distance, whereas the
        // int used elsewhere counts decimal places.
        Assert.Equal(150f * notches, m.position.Y, 150f * notches * 0.03f);
    }

    [Fact]
    public void With_wheel_inertia_a_step_against_the_glide_stops_it_first()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        m.scrollSensitivity = 150f;
        m.wheelInertia = true;
        m.Scroll(new Vector2(0, -4));
        for (var i = 0; i < 30; i++)
        {
            m.Step(1f / 60f);
        }

        var at = m.position.Y;
        m.Scroll(new Vector2(0, 1));
        for (var i = 0; i < 600; i++)
        {
            m.Step(1f / 60f);
        }

        // Half a second into a 600-unit glide, one notch back lands 150 above the current place.
        // Had the rest of the old glide been kept, the content would end further down.
        Assert.Equal(at - 150f, m.position.Y, 5f);
    }

    [Fact]
    public void Normalized_position_round_trips_and_reads_the_ends()
    {
        var m = Vertical(ScrollMovementType.Elastic);
        Assert.Equal(1f, m.GetNormalized(1), 4); // at the top
        m.SetNormalized(0f, 1);
        Assert.Equal(900f, m.position.Y, 3);
        m.SetNormalized(0.25f, 1);
        Assert.Equal(0.25f, m.GetNormalized(1), 4);
        // The scale is inverted against position.y: 1 is the top and 0 the bottom, so 0.25 lies at
        // (1 − 0.25) × 900 = 675.
        Assert.Equal(675f, m.position.Y, 3);
    }
}
