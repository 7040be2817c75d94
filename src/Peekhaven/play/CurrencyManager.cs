using System.Globalization;

namespace Peekhaven.Play;

/// <summary>The coin rules every screen shares: the balance cap and the short form of big amounts.</summary>
public static class CurrencyManager
{
    public const int maxGold = 100000;

    /// <summary>Longest text <see cref="TryFormatGoldDisplay"/> writes for any int.</summary>
    public const int MaxDisplayLength = 24;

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
        Span<char> buffer = stackalloc char[MaxDisplayLength];
        TryFormatGoldDisplay(currentGold, buffer, out var written);
        return new string(buffer[..written]);
    }

    /// <summary>The display text written into a buffer, so a counter can skip making a string it already shows.</summary>
    public static bool TryFormatGoldDisplay(int currentGold, Span<char> destination, out int written)
    {
        var culture = CultureInfo.CurrentCulture;
        if (currentGold < 10000)
        {
            return currentGold.TryFormat(destination, out written, "0", culture);
        }

        if (!(currentGold / 1000f).TryFormat(destination, out written, "0.#", culture) || written >= destination.Length)
        {
            return false;
        }

        destination[written++] = 'K';
        return true;
    }
}
