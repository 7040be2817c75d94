namespace Peekhaven.Helpers;

public static class MathHelpers
{
    /// <summary>True when adding <paramref name="sum"/> to a value below the target reaches it.</summary>
    public static bool PassedThreshold(int value, int sum, int target) => value + sum >= target && value < target;

    /// <summary>True when adding <paramref name="sum"/> to <paramref name="value"/> reaches the next multiple of <paramref name="target"/>.</summary>
    public static bool PassedThresholdMod(int value, int sum, int target)
    {
        var k = (int)Math.Floor(value / (double)target);
        var r = value - (k * target);
        return r < target && r + sum >= target;
    }

    public static int SafeMod(int num1, int num2) => num1.Mod(num2);
}
