/*
 * Turns raw polygon points into rings that NavRegion can keep, and names the first fault found in
 * them. The NavRegion constructor runs Normalize on the outline and each hole, then hands the
 * results to FindProblem, which returns null when the shape is accepted. FindProblem checks a ring
 * on its own before comparing it with others, because the comparisons read its first point and
 * assume a simple polygon. Nothing is stored between calls.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Shape checks shared by the code and JSON paths, so both report the same field names.</summary>
internal static class NavRegionValidator
{
    public readonly record struct Problem(string Field, string Message);

    /// <summary>Drops repeated consecutive points, including a closing copy of the first point that some editors write.</summary>
    public static Vector2[] Normalize(IEnumerable<Vector2> points)
    {
        var list = new List<Vector2>();
        foreach (Vector2 p in points)
        {
            // Distance is measured from the last point kept, not the last one read, so a run of
            // tiny steps collapses until one lands more than Epsilon from the kept point.
            if (list.Count == 0 || Vector2.Distance(list[^1], p) > NavGeometry.Epsilon)
                list.Add(p);
        }
        // Loops because several trailing points may sit on the first one. The first point stays,
        // and the count guard leaves at least one.
        while (list.Count > 1 && Vector2.Distance(list[0], list[^1]) <= NavGeometry.Epsilon)
            list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }

    public static Problem? FindProblem(Vector2[] outline, Vector2[][] holes)
    {
        if (CheckRing(outline, "outline") is { } outlineProblem)
            return outlineProblem;

        for (int h = 0; h < holes.Length; h++)
        {
            string field = $"holes[{h}]";
            if (CheckRing(holes[h], field) is { } ringProblem)
                return ringProblem;
            // Contact is ruled out first: with no shared boundary, the hole is wholly on one side
            // of the outline, so testing its first point below settles the matter.
            if (RingsTouch(holes[h], outline))
                return new Problem(field, "touches or crosses the outline");
            if (!NavGeometry.InsideRing(holes[h][0], outline))
                return new Problem(field, "lies outside the outline");
            // Looking only at earlier holes tests each pair once and blames the later hole.
            for (int other = 0; other < h; other++)
            {
                // Containment is tested both ways, since either hole could enclose the other
                // without their edges meeting.
                if (RingsTouch(holes[h], holes[other])
                    || NavGeometry.InsideRing(holes[h][0], holes[other])
                    || NavGeometry.InsideRing(holes[other][0], holes[h]))
                    return new Problem(field, $"overlaps holes[{other}]");
            }
        }
        return null;
    }

    private static Problem? CheckRing(Vector2[] ring, string field)
    {
        // Must precede the area test: a NaN area compares false with the limit and would pass as
        // valid.
        for (int i = 0; i < ring.Length; i++)
        {
            if (!float.IsFinite(ring[i].X) || !float.IsFinite(ring[i].Y))
                return new Problem($"{field}[{i}]", "expected finite coordinates");
        }
        if (ring.Length < 3)
            return new Problem(field, "expected at least 3 points");
        // The absolute value lets both winding directions through.
        if (MathF.Abs(NavGeometry.SignedArea(ring)) <= NavGeometry.Epsilon * NavGeometry.Epsilon)
            return new Problem(field, "polygon has no area");

        int n = ring.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = ring[i], b = ring[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a vertex and would count as touching. With four points,
                // edge 0 is tested only against edge 2, as edge 3 ends where edge 0 begins.
                bool adjacent = j == i + 1 || (i == 0 && j == n - 1);
                if (adjacent)
                    continue;
                if (NavGeometry.Touches(a, b, ring[j], ring[(j + 1) % n]))
                    return new Problem(field, $"edges {i} and {j} cross or touch");
            }
        }
        return null;
    }

    private static bool RingsTouch(Vector2[] a, Vector2[] b)
    {
        // The trailing index starts at the last point, so the closing edge is covered first.
        for (int i = 0, pi = a.Length - 1; i < a.Length; pi = i++)
        {
            for (int j = 0, pj = b.Length - 1; j < b.Length; pj = j++)
            {
                if (NavGeometry.Touches(a[pi], a[i], b[pj], b[j]))
                    return true;
            }
        }
        return false;
    }
}
