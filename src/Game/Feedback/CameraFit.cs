using System.Numerics;
using Engine;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>
/// The field of view and the step back that keep a set of points inside a perspective view of a
/// given shape. The camera looks along its +Z with +X right and +Y up; the view is symmetric about that axis.
/// </summary>
public static class CameraFit
{
    // A point on the line of sight still needs to be this far in front of the camera to be seen.
    private const float MinDepth = 0.5f;

    /// <summary>Margins as fractions of the half-extent at each edge.</summary>
    public readonly record struct Margins(float Side, float Top, float Bottom);

    /// <summary>
    /// With the camera at <paramref name="position"/> and <paramref name="rotation"/>: the designer's
    /// field of view when every point already fits, a wider one up to <paramref name="maxFov"/>, and
    /// past that <paramref name="maxFov"/> with the distance to step back along the line of sight.
    /// </summary>
    public static (float FieldOfView, float PullBack) Fit(Vector3 position, Quaternion rotation, IReadOnlyList<Vector3> points,
        float aspect, float baseFov, float maxFov, Margins margins)
    {
        if (points.Count == 0 || aspect <= 0) return (baseFov, 0f);
        maxFov = MathF.Max(maxFov, baseFov);
        var toCamera = Quaternion.Inverse(rotation);
        var side = 1f - margins.Side;
        var top = 1f - margins.Top;
        var bottom = 1f - margins.Bottom;

        // The smallest tangent of the half vertical angle that holds every point from where the camera stands.
        var need = 0f;
        var allInFront = true;
        for (var i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i] - position, toCamera);
            if (p.Z <= 1e-4f)
            {
                allInFront = false;
                break;
            }
            need = MathF.Max(need, Extent(p, aspect, side, top, bottom) / p.Z);
        }
        var baseTan = HalfTan(baseFov);
        if (allInFront && need <= baseTan) return (baseFov, 0f);
        var maxTan = HalfTan(maxFov);
        if (allInFront && need <= maxTan) return (2f * MathF.Atan(need) * 180f / MathF.PI, 0f);

        // Widest view, then back along the line of sight until the farthest-out point is inside.
        var back = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = Vector3.Transform(points[i] - position, toCamera);
            back = MathF.Max(back, MathF.Max(Extent(p, aspect, side, top, bottom) / maxTan, MinDepth) - p.Z);
        }
        return (maxFov, back);
    }

    /// <summary>The half vertical extent (tangent times depth) a point needs, edge margins included.</summary>
    private static float Extent(Vector3 p, float aspect, float side, float top, float bottom)
    {
        var vertical = p.Y >= 0 ? p.Y / top : -p.Y / bottom;
        var horizontal = MathF.Abs(p.X) / (side * aspect);
        return MathF.Max(vertical, horizontal);
    }

    private static float HalfTan(float fovDegrees) => MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
}
