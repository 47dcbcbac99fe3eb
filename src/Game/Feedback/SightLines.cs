using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// The shapes of one body as drawn this frame, and how much of a unit they hide from the camera: lines of sight from
/// the camera to points spread over the unit's box, and the share that meets the body first. Allocates nothing per frame.
/// </summary>
public sealed class SightLines
{
    // Points over the unit's box, as fractions of its size from its centre: three across, four up, on its middle.
    private static readonly float[] Across = [-0.3f, 0f, 0.3f];
    private static readonly float[] Up = [-0.35f, -0.1f, 0.15f, 0.4f];

    private readonly List<ShapeVisual> _shapes = new();
    private ShapeSpace[] _spaces = [];
    private int _count;

    /// <summary>The shapes under <paramref name="body"/>, found once.</summary>
    public void Collect(SceneObject body)
    {
        _shapes.Clear();
        body.GetComponentsInChildren(false, _shapes);
        _spaces = new ShapeSpace[_shapes.Count];
    }

    /// <summary>Takes where each shape stands now; call once a frame before <see cref="HiddenShare"/>.</summary>
    public void Freeze()
    {
        _count = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.IsAlive || !s.Object.ActiveInHierarchy) continue;
            var space = ShapeSpace.Of(s);
            if (!space.IsEmpty) _spaces[_count++] = space;
        }
    }

    /// <summary>
    /// The share (0 to 1) of the lines of sight from <paramref name="eye"/> to <paramref name="unit"/>'s box that the body
    /// cuts before they reach it; with <paramref name="beyond"/> also those it meets behind the unit (the unit shows against it).
    /// </summary>
    public float HiddenShare(Vector3 eye, BoxCollider unit, bool beyond = false)
    {
        var reach = beyond ? float.PositiveInfinity : 1f;
        if (_count == 0) return 0f;
        var world = unit.Transform.LocalToWorld;
        var size = unit.Size;
        var hidden = 0;
        for (var i = 0; i < Across.Length; i++)
        for (var j = 0; j < Up.Length; j++)
        {
            var point = Vector3.Transform(unit.Center + new Vector3(Across[i] * size.X, Up[j] * size.Y, 0f), world);
            if (Cuts(eye, point - eye, reach)) hidden++;
        }
        return hidden / (float)(Across.Length * Up.Length);
    }

    private bool Cuts(Vector3 eye, Vector3 toPoint, float reach)
    {
        for (var k = 0; k < _count; k++)
            if (_spaces[k].Hit(eye, toPoint, out var t) && t < reach) return true;
        return false;
    }
}
