/*
 * Produces repeatable random values from a number or text seed. NextULong advances the single
 * state and the other draws are built on it, so the same seed and the same order of calls give the
 * same results.
 */
namespace Peekhaven.ArtForge.Draw;

/// <summary>Small seeded generator (splitmix64) so art never depends on the runtime's Random.</summary>
public sealed class Rand
{
    private ulong _state;

    public Rand(ulong seed) => _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public Rand(string key) : this(Hash(key)) { }

    public static ulong Hash(string key)
    {
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode
        var h = 14695981039346656037UL;
        foreach (var c in key)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return h;
    }

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, giving 0 up to but not including 1.
    /// </summary>
    public float Value => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>
    /// An empty range returns min without advancing the state.
    /// </summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(NextULong() % (ulong)(maxExclusive - min));

    public bool Chance(float p) => Value < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    public float Signed(float amp) => Range(-amp, amp);

    /// <summary>
    /// Takes one parent draw, so forking twice with one key gives different streams.
    /// </summary>
    public Rand Fork(string key) => new(NextULong() ^ Hash(key));

    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            // j may equal i; excluding it would make some orders impossible.
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
