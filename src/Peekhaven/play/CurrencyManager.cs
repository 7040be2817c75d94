using System.Globalization;

namespace Peekhaven.Play;

/// <summary>The coin rules every screen shares: the balance cap and the short form of big amounts.</summary>
public static class CurrencyManager
{
    public const int maxGold = 100000;

    /// <summary>The balance after a gain, never above <see cref="maxGold"/>.</summary>
    public static int GainGold(int currentGold, int amount)
    {
        // Summed wide so a huge amount cannot wrap round to a negative balance.
        var sum = (long)currentGold + amount;
        return (int)Math.Clamp(sum, int.MinValue, maxGold);
    }

    /// <summary>Whole coins below 10000, thousands with one decimal and "K" from there up.</summary>
    public static string GetGoldDisplayAmount(int currentGold)
    {
        var culture = CultureInfo.CurrentCulture;
        if (currentGold < 10000)
        {
            return currentGold.ToString("0", culture);
        }

        return (currentGold / 1000f).ToString("0.#", culture) + "K";
    }
}
