namespace Engine.Platform;

/// <summary>
/// Uniform random numbers from one seeded source, so that runs repeat. The generator is xoshiro256**
/// (seeded through SplitMix64): its whole state is four words, which a replay records and puts back
/// directly, so restoring costs the same however many numbers were drawn.
/// </summary>
public sealed class SeededRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public SeededRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>64-bit samples drawn from the source since it was seeded.</summary>
    public long Draws { get; private set; }

    /// <summary>The generator's four state words, as <see cref="Restore"/> takes them.</summary>
    public RandomState State => new(_s0, _s1, _s2, _s3);

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        // SplitMix64 spreads a small seed over the whole state; it never yields four zero words.
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>Puts the source back where it was: its seed, its draw count and its state words.</summary>
    public void Restore(int seed, long draws, RandomState state)
    {
        if (!state.IsValid) throw new ArgumentException("a random state of four zero words never comes from a seed", nameof(state));
        if (draws < 0) throw new ArgumentOutOfRangeException(nameof(draws), "a negative number of draws");
        Seed = seed;
        Draws = draws;
        (_s0, _s1, _s2, _s3) = (state.S0, state.S1, state.S2, state.S3);
    }

    /// <summary>min ≤ result &lt; max; returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>min ≤ result ≤ max.</summary>
    public float Range(float min, float maxInclusive)
    {
        if (maxInclusive <= min) return min;
        // 2^24 + 1 evenly spaced steps reach both ends exactly.
        const int steps = 1 << 24;
        var k = Below(steps + 1);
        return min + (maxInclusive - min) * (k / (float)steps);
    }

    /// <summary>0 ≤ result &lt; bound, without bias (Lemire's multiply-and-reject).</summary>
    private ulong Below(ulong bound)
    {
        var m = (UInt128)Next() * bound;
        var low = (ulong)m;
        if (low < bound)
        {
            var threshold = (0 - bound) % bound;
            while (low < threshold)
            {
                m = (UInt128)Next() * bound;
                low = (ulong)m;
            }
        }
        return (ulong)(m >> 64);
    }

    private ulong Next()
    {
        Draws++;
        var result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
