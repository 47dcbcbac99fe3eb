using System.Numerics;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>
/// A per-world engine service (physics, animation, interface) that the loop calls at its steps.
/// Created on demand by <see cref="World.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Lower numbers get taps first; the interface goes before the 3D scene.</summary>
    public virtual int TapOrder => 100;

    protected internal virtual void PhysicsStep(float step) { }
    protected internal virtual bool Tap(Vector2 pointer) => false;
    protected internal virtual void FrameAdvance(float deltaTime) { }
    protected internal virtual void ObjectRemoved(SceneObject obj) { }
    protected internal virtual void Reset() { }
}
