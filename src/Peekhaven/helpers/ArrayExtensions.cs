using Peekhaven.Engine;

namespace Peekhaven.Helpers;

/// <summary>List tests and random picks. Draws come from the shared generator so seeded builders replay them.</summary>
public static class ArrayExtensions
{
    public static bool IsEmpty<T>(this IReadOnlyCollection<T> list) => list.Count == 0;

    public static T RandomElement<T>(this IReadOnlyList<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>Forward Fisher–Yates: exactly count − 1 draws, none for one element or fewer.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var j = Rng.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
