using Engine.Objects;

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
    public System.Numerics.Vector3 LightDirection = new(-0.4f, -1f, -0.3f);
    public float Near = 0.1f;
    public float Far = 500f;
}
