using System.Numerics;
using Engine;
using Engine.Objects;

namespace Game.Hud;

/// <summary>Moves its object at a constant velocity in scaled time.</summary>
public class Movement : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 movementVector;

    protected override void OnUpdate() => Transform.Position += movementVector * Time.DeltaTime;
}
