namespace Peekhaven.Helpers;

public static class MathExtensions
{
    /// <summary>Remainder made non-negative; a zero divisor returns the value unchanged instead of throwing.</summary>
    public static int Mod(this int i, int m)
    {
        if (m == 0)
        {
            return i;
        }

        var r = i - (i / m * m);
        return r < 0 ? r + m : r;
    }
}
