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

    /// <summary>
    /// Lower numbers step first, each frame and each physics step. A fixed order, not the order systems happened
    /// to be created in (which depends on the scenes opened before), so the same battle runs the same way.
    /// </summary>
    public virtual int StepOrder => 100;

    protected virtual void PhysicsStep(float step) { }
    protected virtual bool Tap(Vector2 pointer) => false;
    protected virtual void FrameAdvance(float deltaTime) { }
    protected virtual void ObjectRemoved(SceneObject obj) { }
    protected virtual void Reset() { }

    // The loop calls through these, so overrides anywhere stay plain protected.
    internal void CallPhysicsStep(float step) => PhysicsStep(step);
    internal bool CallTap(Vector2 pointer) => Tap(pointer);
    internal void CallFrameAdvance(float deltaTime) => FrameAdvance(deltaTime);
    internal void CallObjectRemoved(SceneObject obj) => ObjectRemoved(obj);
    internal void CallReset() => Reset();
}
