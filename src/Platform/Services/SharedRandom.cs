namespace Platform.Services;

/// <summary>The game's shared generator of uniform integers in [min, max), seedable with a 32-bit integer.</summary>
public sealed class SharedRandom
{
    private ulong _s0;
    private ulong _s1;

    public SharedRandom(int seed = 0)
    {
        InitState(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Restarts the series; the same seed gives the same draws.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);

        // Rejection keeps every value equally likely.
        var limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong value;
        do
        {
            value = Next();
        }
        while (value >= limit);

        return (int)((long)min + (long)(value % span));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    private ulong Next()
    {
        // xorshift128+
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
