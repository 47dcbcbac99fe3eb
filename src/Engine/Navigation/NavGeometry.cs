using System.Numerics;

namespace Engine.Navigation;

/// <summary>2D helpers on the ground plane; Vector2.X is world X, Vector2.Y is world Z.</summary>
internal static class NavGeometry
{
    /// <summary>Distance below which points count as touching; levels are metres, so this is far below anything visible.</summary>
    public const float Epsilon = 1e-4f;

    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    public static Vector3 World(Vector2 p, float y) => new(p.X, y, p.Y);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Positive for counter-clockwise rings in (X, Z).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> ring)
    {
        float sum = 0f;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            sum += Cross(ring[j], ring[i]);
        return sum * 0.5f;
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f)
            return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) =>
        Vector2.Distance(p, ClosestOnSegment(p, a, b));

    /// <summary>Signed distance of p from the line through a and b (positive on the left).</summary>
    public static float Side(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len = ab.Length();
        return len <= 0f ? 0f : Cross(ab, p - a) / len;
    }

    /// <summary>True only when the segments cross at a single point interior to both; touching does not count.</summary>
    public static bool CrossesProperly(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Cheap rejection first: this runs for every edge on every visibility test.
        if (Cross(b - a, c - a) * Cross(b - a, d - a) >= 0f || Cross(d - c, a - c) * Cross(d - c, b - c) >= 0f)
            return false;
        float s1 = Side(a, b, c), s2 = Side(a, b, d);
        if (!((s1 > Epsilon && s2 < -Epsilon) || (s1 < -Epsilon && s2 > Epsilon)))
            return false;
        float s3 = Side(c, d, a), s4 = Side(c, d, b);
        return (s3 > Epsilon && s4 < -Epsilon) || (s3 < -Epsilon && s4 > Epsilon);
    }

    /// <summary>True when the segments share any point, touching included.</summary>
    public static bool Touches(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        CrossesProperly(a, b, c, d)
        || DistanceToSegment(a, c, d) <= Epsilon
        || DistanceToSegment(b, c, d) <= Epsilon
        || DistanceToSegment(c, a, b) <= Epsilon
        || DistanceToSegment(d, a, b) <= Epsilon;

    /// <summary>Even-odd test; points on the boundary may go either way, so callers check the boundary first.</summary>
    public static bool InsideRing(Vector2 p, ReadOnlySpan<Vector2> ring)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[j], b = ring[i];
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                float x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (p.X < x)
                    inside = !inside;
            }
        }
        return inside;
    }

    public static float DistanceToRing(Vector2 p, ReadOnlySpan<Vector2> ring)
    {
        float best = float.PositiveInfinity;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            best = MathF.Min(best, DistanceToSegment(p, ring[j], ring[i]));
        return best;
    }
}
