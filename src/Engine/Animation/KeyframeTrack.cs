using System.Numerics;
using Engine.Objects;

namespace Engine.Animation;

/// <summary>Poses of one child part ("Body/ArmL") over a clip; each property is interpolated on its own keys.</summary>
public sealed class KeyframeTrack
{
    internal KeyframeTrack(string path, int partIndex, KeyframeChannel<Vector3>? position,
        KeyframeChannel<Quaternion>? rotation, KeyframeChannel<Vector3>? scale)
    {
        Path = path;
        PartIndex = partIndex;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Path of the part below the animator's object; empty for the object itself.</summary>
    public string Path { get; }
    /// <summary>Index into <see cref="AnimatorController.PartPaths"/>.</summary>
    public int PartIndex { get; }
    public KeyframeChannel<Vector3>? Position { get; }
    public KeyframeChannel<Quaternion>? Rotation { get; }
    public KeyframeChannel<Vector3>? Scale { get; }

    internal void Apply(Transform part, float t)
    {
        if (Position != null)
        {
            Position.Locate(t, out var a, out var b, out var k);
            part.LocalPosition = Vector3.Lerp(a, b, k);
        }
        if (Rotation != null)
        {
            Rotation.Locate(t, out var a, out var b, out var k);
            part.LocalRotation = Quaternion.Slerp(a, b, k);
        }
        if (Scale != null)
        {
            Scale.Locate(t, out var a, out var b, out var k);
            part.LocalScale = Vector3.Lerp(a, b, k);
        }
    }
}
