using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// A dark flattened disc on the ground under a unit: one shape, made at the first run as a child of
/// the unit, so it goes when the unit goes. It follows one part of the body (a falling body's torso
/// too) and fades and shrinks as that part rises above where it stood.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>The part whose ground point the shadow marks; the unit itself when unset.</summary>
    public Transform? follow;
    public float Diameter = 1.2f;
    public Color Color = new(0, 0, 0, 110);
    /// <summary>Height of the disc above the unit's feet, clear of the ground's own flat shapes.</summary>
    public float Lift = 0.03f;
    /// <summary>How far above its resting height the followed part may rise before the shadow is gone.</summary>
    public float FadeHeight = 3f;
    /// <summary>The disc's size, as a fraction of the diameter, when the part is at the fade height.</summary>
    public float SmallestScale = 0.4f;

    private ShapeVisual? _disc;
    private float _restHeight;

    /// <summary>The disc's object; null before the first run.</summary>
    [NotContent] public SceneObject? Disc => _disc?.Object;

    protected override void OnFirstRun()
    {
        // A shadow is picture only: with nothing drawing the world it is not made at all.
        if (!Object.World.Options.Presentation) return;
        var obj = new SceneObject(Object.World, "BlobShadow");
        obj.SetParent(Object, keepWorldPose: false);
        _disc = obj.AddComponent<ShapeVisual>();
        _disc.Shape = ShapeKind.Cylinder;
        _disc.Size = new Vector3(Diameter, 0.01f, Diameter);
        _disc.Color = Color;
        _disc.Unlit = true;
        _restHeight = (follow ?? Transform).Position.Y - Transform.Position.Y;
        Place();
    }

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        if (_disc == null) return;
        var part = (follow ?? Transform).Position;
        var ground = Transform.Position.Y;
        var rise = part.Y - ground - _restHeight;
        var t = FadeHeight > 0 ? Math.Clamp(1f - rise / FadeHeight, 0f, 1f) : 1f;
        var disc = _disc.Transform;
        disc.Position = new Vector3(part.X, ground + Lift, part.Z);
        disc.Rotation = Quaternion.Identity;
        var scale = SmallestScale + (1f - SmallestScale) * t;
        disc.LocalScale = new Vector3(scale, 1f, scale);
        _disc.Color = Color.WithAlpha(Color.A / 255f * t);
    }
}
