/*
 * Bounds the share behind a count of successes, clamped to 0 to 1: 0 of 10 gives about 0 to 0.28.
 */
namespace Balance;

/// <summary>The 95 % Wilson score interval of a share of successes.</summary>
public static class Wilson
{
    private const double Z = 1.959963984540054;

    public static (double Low, double High) Interval(int successes, int trials)
    {
        // Without trials the share could be anything, so the range is everything.
        if (trials <= 0) return (0, 1);
        var n = (double)trials;
        var p = successes / n;
        var z2 = Z * Z;
        var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        var half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
