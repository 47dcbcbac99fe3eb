using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shape as the renderer draws it, frozen at one moment, for casting rays at it: where a line of sight first
/// meets the shape. Box, sphere, cylinder, cone, capsule and plane as the window's meshes stand (centred, along Y).
/// </summary>
public readonly struct ShapeSpace
{
    private readonly Matrix4x4 _toLocal;
    private readonly ShapeKind _kind;
    // A capsule's half segment between its end spheres, in its own units (diameter 1).
    private readonly float _half;
    private readonly Vector3 _centre;
    private readonly float _radius;

    private ShapeSpace(Matrix4x4 toLocal, ShapeKind kind, float half, Vector3 centre, float radius)
    {
        _toLocal = toLocal;
        _kind = kind;
        _half = half;
        _centre = centre;
        _radius = radius;
    }

    /// <summary>False for a shape of no size, which draws nothing.</summary>
    public bool IsEmpty => _radius <= 0;

    /// <summary>A sphere that holds the whole shape.</summary>
    public Vector3 Centre => _centre;
    public float Radius => _radius;

    /// <summary>The shape where it stands now.</summary>
    public static ShapeSpace Of(ShapeVisual s)
    {
        var size = s.Size;
        var half = 0f;
        Vector3 scale;
        switch (s.Shape)
        {
            case ShapeKind.Box: scale = size; break;
            case ShapeKind.Sphere: scale = new Vector3(size.X); break;
            case ShapeKind.Cylinder or ShapeKind.Cone: scale = new Vector3(size.X, size.Y, size.X); break;
            case ShapeKind.Plane: scale = new Vector3(size.X, 1f, size.Z); break;
            default:
                scale = new Vector3(size.X);
                half = size.X > 0 ? MathF.Max(size.Y / size.X, 1f) * 0.5f - 0.5f : 0f;
                break;
        }
        if (!(scale.X > 0 && scale.Y > 0 && scale.Z > 0)) return default;
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(model, out var toLocal)) return default;
        // A sphere around the unit shape's corners (the capsule's ends reach past them), for a quick miss.
        var reach = new Vector3(0.5f, 0.5f + half, 0.5f);
        var centre = Vector3.Transform(Vector3.Zero, model);
        var radius = 0f;
        for (var k = 0; k < 8; k++)
        {
            var corner = reach * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
            radius = MathF.Max(radius, Vector3.Distance(Vector3.Transform(corner, model), centre));
        }
        return new ShapeSpace(toLocal, s.Shape, half, centre, radius);
    }

    /// <summary>
    /// Where along <paramref name="direction"/> (not necessarily of unit length) the ray from <paramref name="origin"/>
    /// first enters the shape, in multiples of <paramref name="direction"/>; false when it misses or the shape is behind.
    /// </summary>
    public bool Hit(Vector3 origin, Vector3 direction, out float t)
    {
        t = 0;
        if (IsEmpty || !Passes(origin, direction, _centre, _radius)) return false;
        var o = Vector3.Transform(origin, _toLocal);
        var d = Vector3.TransformNormal(direction, _toLocal);
        var found = _kind switch
        {
            ShapeKind.Box => Box(o, d, out t),
            ShapeKind.Sphere => Sphere(o, d, Vector3.Zero, out t),
            ShapeKind.Cylinder => Cylinder(o, d, out t),
            ShapeKind.Cone => Cone(o, d, out t),
            ShapeKind.Plane => Plane(o, d, out t),
            _ => Capsule(o, d, _half, out t),
        };
        return found;
    }

    /// <summary>Whether the ray from <paramref name="origin"/> along <paramref name="direction"/> passes through the sphere.</summary>
    public static bool Passes(Vector3 origin, Vector3 direction, Vector3 centre, float radius)
    {
        var toCentre = centre - origin;
        var lengthSq = direction.LengthSquared();
        if (lengthSq <= 0) return false;
        var along = Vector3.Dot(toCentre, direction) / lengthSq;
        var closest = origin + direction * MathF.Max(along, 0f);
        return Vector3.DistanceSquared(closest, centre) <= radius * radius;
    }

    private const float R = 0.5f;

    private static bool Box(Vector3 o, Vector3 d, out float t)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -R || oa > R) { t = 0; return false; }
                continue;
            }
            var a = (-R - oa) / da;
            var b = (R - oa) / da;
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
        }
        return Entered(near, far, out t);
    }

    private static bool Sphere(Vector3 o, Vector3 d, Vector3 centre, out float t)
    {
        var oc = o - centre;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(oc, d);
        var c = Vector3.Dot(oc, oc) - R * R;
        var disc = b * b - a * c;
        t = 0;
        if (disc < 0 || a <= 0) return false;
        var root = MathF.Sqrt(disc);
        return Entered((-b - root) / a, (-b + root) / a, out t);
    }

    // Around Y, radius 0.5, from y = -0.5 to 0.5, closed at both ends.
    private static bool Cylinder(Vector3 o, Vector3 d, out float t)
    {
        var best = float.PositiveInfinity;
        if (Side(o, d, R, -R, R, out var side)) best = side;
        if (Cap(o, d, -R, R, out var low)) best = MathF.Min(best, low);
        if (Cap(o, d, R, R, out var high)) best = MathF.Min(best, high);
        t = best;
        return best < float.PositiveInfinity;
    }

    // The window's cone: a base of radius 0.5 at y = -0.5, its tip at y = 0.5.
    private static bool Cone(Vector3 o, Vector3 d, out float t)
    {
        var best = float.PositiveInfinity;
        // x² + z² = (0.25 - 0.5 y)²
        var k = 0.5f;
        var oy = R - o.Y;
        var a = d.X * d.X + d.Z * d.Z - k * k * d.Y * d.Y;
        var b = o.X * d.X + o.Z * d.Z + k * k * oy * d.Y;
        var c = o.X * o.X + o.Z * o.Z - k * k * oy * oy;
        if (MathF.Abs(a) > 1e-12f)
        {
            var disc = b * b - a * c;
            if (disc >= 0)
            {
                var root = MathF.Sqrt(disc);
                best = Within(o, d, (-b - root) / a, -R, R, best);
                best = Within(o, d, (-b + root) / a, -R, R, best);
            }
        }
        if (Cap(o, d, -R, R, out var bottom)) best = MathF.Min(best, bottom);
        t = best;
        return best < float.PositiveInfinity;
    }

    private static bool Capsule(Vector3 o, Vector3 d, float half, out float t)
    {
        var best = float.PositiveInfinity;
        if (Side(o, d, R, -half, half, out var side)) best = side;
        if (Sphere(o, d, new Vector3(0, -half, 0), out var low)) best = MathF.Min(best, low);
        if (Sphere(o, d, new Vector3(0, half, 0), out var high)) best = MathF.Min(best, high);
        t = best;
        return best < float.PositiveInfinity;
    }

    private static bool Plane(Vector3 o, Vector3 d, out float t) => Cap(o, d, 0f, R, out t, square: true);

    // The round wall of a cylinder around Y between two heights.
    private static bool Side(Vector3 o, Vector3 d, float radius, float low, float high, out float t)
    {
        t = float.PositiveInfinity;
        var a = d.X * d.X + d.Z * d.Z;
        if (a < 1e-12f) return false;
        var b = o.X * d.X + o.Z * d.Z;
        var c = o.X * o.X + o.Z * o.Z - radius * radius;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        var root = MathF.Sqrt(disc);
        t = Within(o, d, (-b - root) / a, low, high, t);
        t = Within(o, d, (-b + root) / a, low, high, t);
        return t < float.PositiveInfinity;
    }

    // The nearer of best and s, if s lies ahead and between the heights.
    private static float Within(Vector3 o, Vector3 d, float s, float low, float high, float best)
    {
        var y = o.Y + d.Y * s;
        return s >= 0 && y >= low && y <= high ? MathF.Min(best, s) : best;
    }

    // A flat disc (or square) across Y at a height.
    private static bool Cap(Vector3 o, Vector3 d, float y, float radius, out float t, bool square = false)
    {
        t = 0;
        if (MathF.Abs(d.Y) < 1e-12f) return false;
        var s = (y - o.Y) / d.Y;
        if (s < 0) return false;
        var x = o.X + d.X * s;
        var z = o.Z + d.Z * s;
        var inside = square ? MathF.Abs(x) <= radius && MathF.Abs(z) <= radius : x * x + z * z <= radius * radius;
        if (!inside) return false;
        t = s;
        return true;
    }

    private static bool Entered(float near, float far, out float t)
    {
        t = near >= 0 ? near : far;
        return far >= near && far >= 0;
    }
}
