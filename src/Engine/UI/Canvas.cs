using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The root of an interface: its child objects are the elements. Layout units are reference pixels;
/// a screen canvas scales them to the window, a world canvas to its place in the 3D view.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>0 scales with the window's width, 1 with its height; between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Scales by the smaller of the two ratios, so the whole reference rectangle fits any window; MatchWidthOrHeight is then not used.</summary>
    public bool FitInside;
    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortOrder;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;
    /// <summary>World units per reference pixel for a world canvas.</summary>
    public float WorldScale = 0.01f;
    /// <summary>False lets the pointer pass through every element (floating health bars).</summary>
    public bool BlocksRaycasts = true;

    internal long Sequence;

    /// <summary>Window pixels per reference pixel for a screen canvas in a window of this size.</summary>
    public float ScaleFor(Vector2 windowSize) =>
        FitInside ? FitFactor(windowSize, ReferenceResolution) : ScaleFactor(windowSize, ReferenceResolution, MatchWidthOrHeight);

    public static float FitFactor(Vector2 windowSize, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0) return 1f;
        return MathF.Min(windowSize.X / reference.X, windowSize.Y / reference.Y);
    }

    public static float ScaleFactor(Vector2 windowSize, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0) return 1f;
        var logWidth = MathF.Log2(windowSize.X / reference.X);
        var logHeight = MathF.Log2(windowSize.Y / reference.Y);
        var t = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    protected override void OnEnable() => Object.World.GetSystem<UiSystem>().AddCanvas(this);

    protected override void OnDisable() => Object.World.GetSystem<UiSystem>().RemoveCanvas(this);
}
