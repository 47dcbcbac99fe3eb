using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Taps that the interface did not take ray-cast into the 3D scene. The tap goes to the nearest
/// collider along the ray whose object, or an object above it, has a component that takes taps now;
/// colliders nobody taps (bodies, walls, the ground, a drop no longer in play) do not swallow it.
/// </summary>
public sealed class SceneTapSystem : EngineSystem
{
    public override int StepOrder => 0;

    private readonly List<RaycastHit> _hits = new();

    public float MaxDistance { get; set; } = 1000f;

    public override int TapOrder => 100;

    protected override bool Tap(Vector2 pointer)
    {
        var camera = CameraMath.MainCamera(World);
        if (camera == null) return false;
        var (origin, direction) = CameraMath.PointerRay(camera, pointer, World.Input.ScreenSize);
        var physics = World.GetSystem<PhysicsSystem>();
        try
        {
            var count = physics.RaycastAll(origin, direction, MaxDistance, _hits);
            for (var i = 0; i < count; i++)
                if (Deliver(_hits[i].Object)) return true;
            return false;
        }
        finally
        {
            _hits.Clear();
        }
    }

    private bool TakesTaps(Component c)
    {
        try { return c.CallTakesTaps(); }
        catch (Exception e)
        {
            World.ReportException(c, e);
            return false;
        }
    }

    // The collider's object first; a body part passes the tap up to the object that wants it.
    private bool Deliver(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var handled = false;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled || !c.StepFlags.Tapped || !TakesTaps(c)) continue;
                handled = true;
                try { c.CallTapped(); }
                catch (Exception e) { World.ReportException(c, e); }
            }
            if (handled) return true;
        }
        return false;
    }
}
