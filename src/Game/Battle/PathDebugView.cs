/*
 * Lays flat boxes and discs along the stored routes of the enemy paths found in the scene. The
 * markers are built one time, at the first run under the launch option or else at the first F3
 * press; a non-null _root records that, and later presses only switch it on and off. They are a
 * snapshot, so routes or colours changed afterwards do not show.
 */
using System.Numerics;
using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>Draws the routes of every enemy path as thin strips (--debug-paths, or F3 to toggle).</summary>
public sealed class PathDebugView : Component
{
    public float Width = 0.18f;
    public float Lift = 0.06f;
    private SceneObject? _root;

    protected override void OnFirstRun()
    {
        if (LaunchOptions.DebugPaths) Build();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.F3)) return;
        if (_root == null) Build();
        else _root.SetActive(!_root.ActiveSelf);
    }

    private void Build()
    {
        _root = new SceneObject(Object.World, "PathDebug");
        _root.SetParent(Object, keepWorldPose: false);
        foreach (var path in Instances.FindComponents<PathEnemyes>())
        {
            foreach (var route in path.GetPathMesh())
            {
                var corners = route.Corners;
                for (var i = 0; i < corners.Count - 1; i++) AddStrip(corners[i], corners[i + 1], path.gizmoColor);
                foreach (var c in corners) AddDot(c, path.gizmoColor);
            }
        }
    }

    private void AddStrip(Vector3 a, Vector3 b, Color color)
    {
        var d = b - a;
        var len = d.Length();
        // Corners that coincide give no direction to turn the strip along, so anything under 0.001
        // long is skipped.
        if (len < 1e-3f) return;
        var strip = new SceneObject(Object.World, "Strip");
        strip.SetParent(_root, keepWorldPose: false);
        // The box is centred on its position and its length runs along local z: from (0, 0, 0) to
        // (0, 0, 4) it sits at (0, 0.06, 2).
        strip.Transform.Position = (a + b) / 2 + new Vector3(0, Lift, 0);
        strip.Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        var v = strip.AddComponent<ShapeVisual>();
        v.Shape = ShapeKind.Box;
        v.Size = new Vector3(Width, 0.02f, len);
        v.Color = color;
        v.Unlit = true;
    }

    private void AddDot(Vector3 at, Color color)
    {
        var dot = new SceneObject(Object.World, "Corner");
        dot.SetParent(_root, keepWorldPose: false);
        dot.Transform.Position = at + new Vector3(0, Lift, 0);
        var v = dot.AddComponent<ShapeVisual>();
        v.Shape = ShapeKind.Cylinder;
        v.Size = new Vector3(Width * 3, 0.03f, Width * 3);
        v.Color = color;
        v.Unlit = true;
    }
}
