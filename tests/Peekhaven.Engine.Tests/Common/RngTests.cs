/*
 * Holds the static Rng to exact output for given seeds, to a state that can be saved and restored,
 * and to the bounds of its ranges. The generator is shared, so tests that depend on its values
 * seed it first. Draw collects raw outputs for comparing whole sequences.
 */
namespace Peekhaven.Engine.Tests.Common;

public class RngTests
{
    // Pinned: the daily map depends on these never changing.
    [Fact]
    public void Same_seed_gives_the_pinned_sequence()
    {
        Rng.InitState(42);
        Assert.Equal(new uint[] { 4076870683, 2922739962, 1700172395, 2620808347, 1864723394 }, Draw(5));

        Rng.InitState(-7);
        Assert.Equal(new uint[] { 2253860592, 3560950474, 372115262 }, Draw(3));

        Rng.InitState(20445);
        var digits = new int[10];
        for (var i = 0; i < digits.Length; i++)
        {
            // Drawing through Range pins the mapping from raw output to a bounded int as well as
            // the generator itself.
            digits[i] = Rng.Range(0, 10);
        }

        Assert.Equal(new[] { 3, 0, 7, 0, 3, 0, 0, 6, 3, 9 }, digits);

        Rng.InitState(1);
        Assert.Equal(0.9996846914291382f, Rng.value);
        Assert.Equal(0.7742627859115601f, Rng.value);
    }

    [Fact]
    public void State_can_be_saved_and_restored()
    {
        Rng.InitState(99);
        Rng.NextUInt();
        // Taken after one draw, so a state in mid-sequence is covered; the reseed with 5 below
        // makes sure the restore does the work.
        var saved = Rng.state;
        var expected = Draw(4);
        Rng.InitState(5);
        Rng.state = saved;
        Assert.Equal(expected, Draw(4));
    }

    [Fact]
    public void Ranges_stay_in_bounds()
    {
        Rng.InitState(7);
        var seenMax = false;
        for (var i = 0; i < 5000; i++)
        {
            // The upper bound is exclusive, so 3 is the largest result; seenMax proves that it is
            // really reached.
            var n = Rng.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            seenMax |= n == 3;
            Assert.InRange(Rng.Range(2.5f, 3.5f), 2.5f, 3.5f);
            Assert.InRange(Rng.value, 0f, 1f);
            Assert.True(Rng.insideUnitCircle.LengthSquared() <= 1f);
        }

        Assert.True(seenMax);
        Assert.Equal(int.MinValue, Rng.Range(int.MinValue, int.MinValue + 1));
        // This range spans 4294967295 values, more than an int can hold, so a width computed in
        // int would overflow.
        Assert.InRange(Rng.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Empty_int_range_returns_min_without_drawing(int min, int max)
    {
        Rng.InitState(3);
        var before = Rng.state;
        Assert.Equal(min, Rng.Range(min, max));
        // An unchanged state means that an empty range does not shift the numbers drawn after it.
        Assert.Equal(before, Rng.state);
    }

    [Fact]
    public void All_zero_state_is_refused()
    {
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        try
        {
            Rng.state = new RngState(0, 0, 0, 0);
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        Assert.Single(log.Warnings);
        // The OR is zero only if both draws are zero, so a single zero by chance does not fail the
        // test.
        Assert.NotEqual(0u, Rng.NextUInt() | Rng.NextUInt());
    }

    private static uint[] Draw(int n)
    {
        var result = new uint[n];
        for (var i = 0; i < n; i++)
        {
            result[i] = Rng.NextUInt();
        }

        return result;
    }
}
