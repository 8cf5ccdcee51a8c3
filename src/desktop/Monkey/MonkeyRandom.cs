namespace Silverback.Desktop.Monkey;

/// <summary>
/// The monkey's own seeded generator (SplitMix64): a value type with no allocation, and the same sequence for the
/// same seed on every runtime, so a soak that found a fault can be run again exactly.
/// </summary>
public struct MonkeyRandom(long seed)
{
    private ulong _state = unchecked((ulong)seed);

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float uniformly in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float uniformly in [min, max).</summary>
    public float Range(float min, float max) => min + NextFloat() * (max - min);

    /// <summary>An integer in [0, count); 0 when count is not positive.</summary>
    public int Below(int count) => count <= 0 ? 0 : (int)(NextULong() % (ulong)count);

    /// <summary>True with the given probability.</summary>
    public bool Chance(float probability) => NextFloat() < probability;
}
