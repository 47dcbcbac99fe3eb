using System.Numerics;
using Engine;
using Engine.Objects;

namespace Desktop.Placeholder;

/// <summary>Turns its object about the world's up axis, so the placeholder shows the frame loop running.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    protected override void OnUpdate() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}
