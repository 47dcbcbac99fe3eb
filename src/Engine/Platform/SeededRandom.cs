namespace Engine.Platform;

#pragma warning disable RS0030 // the seeded source itself: the one place System.Random may live

/// <summary>
/// Uniform random numbers from one seeded source, so that runs repeat. The source's state is its seed
/// and how many samples it has given, which a replay records and puts back.
/// </summary>
public sealed class SeededRandom
{
    private Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Samples drawn from the source since it was seeded.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>Puts the source where it was after <paramref name="draws"/> samples from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) _random.Next();
        Draws = draws;
    }

    /// <summary>min ≤ result &lt; max; returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // A seeded source takes two samples for a range wider than int.MaxValue.
        Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>min ≤ result ≤ max.</summary>
    public float Range(float min, float maxInclusive)
    {
        if (maxInclusive <= min) return min;
        // 2^24 + 1 evenly spaced steps reach both ends exactly.
        const int steps = 1 << 24;
        Draws++;
        var k = _random.Next(0, steps + 1);
        return min + (maxInclusive - min) * (k / (float)steps);
    }
}
