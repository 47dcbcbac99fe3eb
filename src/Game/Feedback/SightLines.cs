using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// The shapes of one body as drawn this frame, and how much of a unit they hide from the camera: lines of sight from
/// the camera to points spread over the unit's box, and whether enough of them meet the body first. Allocates nothing per frame.
/// </summary>
public sealed class SightLines
{
    // Points over the unit's box, as fractions of its size from its centre: three across, four up, on its middle.
    private static readonly float[] Across = [-0.3f, 0f, 0.3f];
    private static readonly float[] Up = [-0.35f, -0.1f, 0.15f, 0.4f];

    private readonly List<ShapeVisual> _shapes = new();
    private ShapeSpace[] _spaces = [];
    private int _count;
    // A sphere around the whole body this frame: a line of sight that misses it meets none of its shapes.
    private Vector3 _centre;
    private float _radius;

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
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < _count; i++)
        {
            low = Vector3.Min(low, _spaces[i].Centre - new Vector3(_spaces[i].Radius));
            high = Vector3.Max(high, _spaces[i].Centre + new Vector3(_spaces[i].Radius));
        }
        _centre = (low + high) * 0.5f;
        _radius = _count == 0 ? 0f : Vector3.Distance(high, low) * 0.5f;
    }

    /// <summary>
    /// Whether the body cuts at least <paramref name="share"/> (0 to 1) of the lines of sight from <paramref name="eye"/> to
    /// points over <paramref name="unit"/>'s box before they reach it; with <paramref name="beyond"/> also where it lies
    /// behind the unit (the unit shows against it). Stops as soon as the answer is known.
    /// </summary>
    public bool Hides(Vector3 eye, BoxCollider unit, float share, bool beyond = false)
    {
        if (_count == 0) return false;
        var reach = beyond ? float.PositiveInfinity : 1f;
        var world = unit.Transform.LocalToWorld;
        var size = unit.Size;
        var total = Across.Length * Up.Length;
        var need = Math.Max(1, (int)MathF.Ceiling(share * total - 1e-4f));
        var hidden = 0;
        var left = total;
        for (var i = 0; i < Across.Length; i++)
        for (var j = 0; j < Up.Length; j++)
        {
            var point = Vector3.Transform(unit.Center + new Vector3(Across[i] * size.X, Up[j] * size.Y, 0f), world);
            if (Cuts(eye, point - eye, reach) && ++hidden >= need) return true;
            if (hidden + --left < need) return false;
        }
        return false;
    }

    private bool Cuts(Vector3 eye, Vector3 toPoint, float reach)
    {
        if (!ShapeSpace.Passes(eye, toPoint, _centre, _radius)) return false;
        for (var k = 0; k < _count; k++)
            if (_spaces[k].Hit(eye, toPoint, out var t) && t < reach) return true;
        return false;
    }
}
