using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>
/// How the battle camera keeps the hero and every approach on screen whatever the window's shape:
/// it widens its view up to a limit, then steps back along its line of sight.
/// </summary>
public sealed class CameraFramingSettings : ConfigAsset
{
    /// <summary>Vertical field of view, in degrees, the camera may widen to before it steps back.</summary>
    public float MaxFieldOfView = 65f;
    /// <summary>Room kept free at each edge, as a fraction of the half-width or half-height (the interface's bars sit there).</summary>
    public float MarginSide = 0.06f;
    public float MarginTop = 0.16f;
    public float MarginBottom = 0.14f;
    /// <summary>Height of a standing unit: points are kept in view from the ground up to this height.</summary>
    public float UnitHeight = 2.4f;
    /// <summary>Objects by name whose positions must stay in view, besides every point of every enemy path.</summary>
    public List<string> Points = new();
    /// <summary>Interface objects (paths from the scene root) that no road's spawn or end may sit under.</summary>
    public List<string> KeepClearOf = new();
    /// <summary>Window pixels kept between a road's spawn or end and those objects.</summary>
    public float ClearPadding = 8f;
    /// <summary>World units the camera steps back at a time, and at most, to bring the roads' ends clear.</summary>
    public float ClearStep = 0.25f;
    public float MaxClearPullBack = 12f;
    /// <summary>World units the camera may slide up or down its view, before or while stepping back, to clear them.</summary>
    public float MaxClearShift = 3f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (MaxFieldOfView is <= 1 or >= 170) return (nameof(MaxFieldOfView), "must be between 1 and 170 degrees");
        if (MarginSide is < 0 or >= 1) return (nameof(MarginSide), "must be from 0 to below 1");
        if (MarginTop is < 0 or >= 1) return (nameof(MarginTop), "must be from 0 to below 1");
        if (MarginBottom is < 0 or >= 1) return (nameof(MarginBottom), "must be from 0 to below 1");
        if (ClearStep <= 0) return (nameof(ClearStep), "must be above 0");
        return null;
    }
}
