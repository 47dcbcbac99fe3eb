using System.Numerics;
using Engine;
using Engine.Objects;

namespace Game.Bonuses;

/// <summary>Turns a drop's look about the world's up axis, so a coin glints as it flies.</summary>
public sealed class DropSpin : Component
{
    public float degreesPerSecond = 360f;

    protected override void OnUpdate() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathUtil.Deg2Rad) * Transform.Rotation;
}
