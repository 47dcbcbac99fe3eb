using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>How a <see cref="SurfacePattern"/> lays its second colour over the shape.</summary>
public enum PatternKind
{
    /// <summary>Soft round patches, as of grass mown or grown unevenly.</summary>
    Patches,
    /// <summary>Long wavy bands, as of snow the wind has drifted.</summary>
    Ripples,
    /// <summary>A net of thin wandering lines, as of cracked rock.</summary>
    Cracks,
    /// <summary>Rows of offset stones with joints between them.</summary>
    Cobbles,
}

/// <summary>
/// A pattern the window draws over its object's <see cref="ShapeVisual"/> in world space (ground, roads), so a large
/// flat shape reads as grass, snow or rock. Picture only: nothing of the game reads it.
/// </summary>
public sealed class SurfacePattern : Component
{
    public PatternKind Pattern = PatternKind.Patches;
    /// <summary>The pattern's colour, laid over the shape's own.</summary>
    public Color Color = Color.White;
    /// <summary>World units from one repeat of the pattern to the next.</summary>
    [ContentRange(0.05, 1000)] public float CellSize = 4f;
    /// <summary>How much of the pattern's colour shows where the pattern is strongest (0 to 1).</summary>
    [ContentRange(0, 1)] public float Amount = 0.5f;
    /// <summary>How much the pattern's colour shines by itself instead of taking the scene's light (lava: 1).</summary>
    [ContentRange(0, 1)] public float Glow;

    /// <summary>The shape it is drawn over, once the object's components are all there.</summary>
    [NotContent] public ShapeVisual? Shape { get; private set; }

    protected override void OnFirstRun()
    {
        Shape = GetComponent<ShapeVisual>();
        if (Shape != null) Shape.Pattern = this;
    }

    protected override void OnDestroyed()
    {
        if (Shape?.Pattern == this) Shape.Pattern = null;
    }
}
