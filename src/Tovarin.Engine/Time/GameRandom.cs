namespace Tovarin.Engine.Time;

/// <summary>The game's one source of randomness, seeded so that a run can be repeated (xorshift128+).</summary>
public sealed class GameRandom
{
    private ulong _s0, _s1;

    public GameRandom(long seed) => Reseed(seed);

    public long Seed { get; private set; }

    public void Reseed(long seed)
    {
        Seed = seed;
        ulong z = (ulong)seed;
        _s0 = SplitMix(ref z);
        _s1 = SplitMix(ref z);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The generator's whole state: two runs that drew the same numbers have the same state.</summary>
    public (ulong S0, ulong S1) State => (_s0, _s1);

    public ulong NextULong()
    {
        ulong s1 = _s0, s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A 32-bit draw in [0, 1): the resolution of a phone engine's random value.</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>An integer in [min, max); max itself is never returned. Returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}
