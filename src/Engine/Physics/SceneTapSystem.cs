using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Taps that the interface did not take ray-cast into the 3D scene; the hit object's components get OnTapped.</summary>
public sealed class SceneTapSystem : EngineSystem
{
    public override int StepOrder => 0;

    public float MaxDistance { get; set; } = 1000f;

    public override int TapOrder => 100;

    protected override bool Tap(Vector2 pointer)
    {
        var camera = CameraMath.MainCamera(World);
        if (camera == null) return false;
        var (origin, direction) = CameraMath.PointerRay(camera, pointer, World.Input.ScreenSize);
        var physics = World.GetSystem<PhysicsSystem>();
        if (!physics.Raycast(origin, direction, MaxDistance, out var hit)) return false;
        // The collider's object first; a body part passes the tap up to the object that wants it.
        for (var o = hit.Object; o != null; o = o.Parent)
        {
            var handled = false;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled || !c.StepFlags.Tapped) continue;
                handled = true;
                try { c.CallTapped(); }
                catch (Exception e) { World.ReportException(c, e); }
            }
            if (handled) return true;
        }
        return false;
    }
}
