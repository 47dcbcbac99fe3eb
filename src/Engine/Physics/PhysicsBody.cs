using System.Numerics;
using Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics system's record of one scene object that takes part in the simulation:
/// its Jitter2 body, the colliders that shape it and the RigidBody that moves it (none: static).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(SceneObject obj, int id)
    {
        Object = obj;
        Id = id;
    }

    public SceneObject Object { get; private set; }
    public int Id { get; private set; }
    public JBody? Body;
    public RigidBody? Rigid;
    public readonly List<Collider> Colliders = new();
    public readonly List<Joint> Joints = new();
    /// <summary>Meets static colliders only (a corpse's limb): no other moving body, no other corpse.</summary>
    public bool SceneryOnly;
    public bool Dirty;
    public bool Removed;
    public int Depth;
    /// <summary>The trigger pass that last looked at this body, so a body with several listeners is looked at once.</summary>
    public int ContactPass;

    /// <summary>The transform pose the body last agreed with; a different pose means game code moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>A kinematic body moved by MovePosition/MoveRotation writes its pose back after the step.</summary>
    public bool WriteBack;

    public bool IsStatic => Rigid == null;

    /// <summary>The trigger pass it was removed at (see <see cref="PhysicsSystem"/>).</summary>
    public int RetiredAt;

    /// <summary>A removed object's record taken again when it comes back, as a new one would be (its lists are empty already).</summary>
    public void Reuse(SceneObject obj, int id)
    {
        Object = obj;
        Id = id;
        Body = null;
        Rigid = null;
        SceneryOnly = false;
        Dirty = false;
        Removed = false;
        Depth = 0;
        ContactPass = 0;
        SyncedPosition = Vector3.Zero;
        SyncedRotation = Quaternion.Identity;
        WriteBack = false;
    }

    // Ids give trigger pairs a stable hash, so contact order repeats from run to run.
    public override int GetHashCode() => Id;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override string ToString() => Object.Path;
}
