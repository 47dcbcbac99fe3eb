namespace Engine.Platform;

/// <summary>Uniform random numbers from one seeded source, so that runs repeat.</summary>
public sealed class SeededRandom
{
    private Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>min ≤ result &lt; max; returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>min ≤ result ≤ max.</summary>
    public float Range(float min, float maxInclusive)
    {
        if (maxInclusive <= min) return min;
        // 2^24 + 1 evenly spaced steps reach both ends exactly.
        const int steps = 1 << 24;
        var k = _random.Next(0, steps + 1);
        return min + (maxInclusive - min) * (k / (float)steps);
    }
}
