using System.Collections.ObjectModel;
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// One connected walkable polygon at a fixed height, with optional obstacle holes.
/// Points are on the ground plane: Vector2.X is world X, Vector2.Y is world Z.
/// Holes must lie strictly inside the outline and must not touch each other,
/// so a region is always one connected piece; a wall attached to the outline belongs in the outline itself.
/// </summary>
public sealed class NavRegion
{
    /// <exception cref="ArgumentException">The polygons are degenerate, self-crossing, or holes touch the outline or each other.</exception>
    public NavRegion(IEnumerable<Vector2> outline, IEnumerable<IEnumerable<Vector2>>? holes = null, float y = 0f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (!float.IsFinite(y))
            throw new ArgumentException("y: expected a finite number", nameof(y));

        Vector2[] ring = NavRegionValidator.Normalize(outline);
        Vector2[][] holeRings = holes is null
            ? []
            : holes.Select(h => NavRegionValidator.Normalize(h ?? throw new ArgumentNullException(nameof(holes)))).ToArray();

        if (NavRegionValidator.FindProblem(ring, holeRings) is { } problem)
            throw new ArgumentException($"{problem.Field}: {problem.Message}", nameof(outline));

        OutlineRing = ring;
        HoleRings = holeRings;
        Y = y;
        Outline = Array.AsReadOnly(ring);
        Holes = Array.AsReadOnly(holeRings.Select(h => (IReadOnlyList<Vector2>)Array.AsReadOnly(h)).ToArray());
    }

    /// <summary>World height of the whole region.</summary>
    public float Y { get; }

    public IReadOnlyList<Vector2> Outline { get; }

    public IReadOnlyList<IReadOnlyList<Vector2>> Holes { get; }

    internal Vector2[] OutlineRing { get; }

    internal Vector2[][] HoleRings { get; }
}
