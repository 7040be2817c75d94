/*
 * Pins down two pure rules of CurrencyManager: how a gain is added to the gold held, and how an
 * amount is shortened for display. The display tests swap the current culture and restore it in a
 * finally block, so a failed assert can't leak it into other tests.
 */
using System.Globalization;
using Peekhaven.Play;

namespace Peekhaven.Tests.Currency;

public class CurrencyManagerTests
{
    /// <summary>
    /// The int.MaxValue case would wrap to a negative number in a plain 32-bit sum, yet must land
    /// on the cap. Negative amounts are subtracted.
    /// </summary>
    [Theory]
    [InlineData(99995, 10, 100000)]
    [InlineData(0, 5, 5)]
    [InlineData(100000, 1, 100000)]
    [InlineData(50, -20, 30)]
    [InlineData(90000, int.MaxValue, 100000)]
    public void Gains_are_capped_at_the_maximum(int current, int amount, int expected)
        => Assert.Equal(expected, CurrencyManager.GainGold(current, amount));

    /// <summary>
    /// One decimal is shown and a zero decimal is dropped: 12345 gives 12.3K, 15000 gives 15K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(15000, "15K")]
    [InlineData(100000, "100K")]
    public void Amounts_from_ten_thousand_show_in_thousands(int gold, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CurrencyManager.GetGoldDisplayAmount(gold));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_display_follows_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("12,3K", CurrencyManager.GetGoldDisplayAmount(12345));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
