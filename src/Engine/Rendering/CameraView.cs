using System.Numerics;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>The scene's camera: the first active one draws; it looks along its object's forward axis.</summary>
public sealed class CameraView : Component
{
    public float FieldOfView = 50f;
    public bool Orthographic;
    public float OrthographicSize = 10f;
    public Color Background = new(120, 170, 220);
    public Color Ambient = new(110, 110, 120);
    public Color LightColor = new(255, 245, 230);
    /// <summary>Direction the scene's sun shines towards, in world space.</summary>
    public Vector3 LightDirection = new(-0.4f, -1f, -0.3f);
    /// <summary>The haze far things fade into: from <see cref="FogStart"/> units from the camera it thickens over
    /// <see cref="FogDepth"/> units up to <see cref="FogMost"/> (0, the default, is no fog; 1 hides what lies beyond).</summary>
    public Color FogColor = new(120, 170, 220);
    [ContentRange(0, 10000)] public float FogStart = 20f;
    [ContentRange(0.01, 10000)] public float FogDepth = 40f;
    [ContentRange(0, 1)] public float FogMost;
    public float Near = 0.1f;
    public float Far = 500f;

    /// <summary>A passing offset of the view in the camera's own axes (x right, y up); the game shakes it, the window draws from it.</summary>
    [NotContent] public Vector3 ShakeOffset;

    // Every camera made and not yet removed, in the order they were made: finding the main one reads these
    // rather than every object of the world (the tutorial's hints and each tap look for it).
    private static readonly List<CameraView> Made = new();

    internal static IReadOnlyList<CameraView> All => Made;

    protected override void OnCreate() => Made.Add(this);

    protected override void OnDestroyed() => Made.Remove(this);

    [ResetStatics]
    private static void ResetStatics() => Made.Clear();

    /// <summary>Where the view is seen from: the object's position moved by the shake.</summary>
    public Vector3 ViewPosition =>
        ShakeOffset == Vector3.Zero ? Transform.Position : Transform.Position + Vector3.Transform(ShakeOffset, Transform.Rotation);
}
