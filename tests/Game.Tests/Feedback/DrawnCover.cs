using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Feedback;

/// <summary>
/// How much of one body another hides as the window draws them: rays through a grid of pixels over the body's
/// box on screen, each meeting the shapes as drawn; the share of the body's own pixels where the other is nearer.
/// </summary>
public static class DrawnCover
{
    private const int Grid = 12;

    /// <summary>
    /// The share (0 to 1) of <paramref name="body"/>'s drawn pixels that <paramref name="cover"/> hides; with
    /// <paramref name="beyond"/> also those where it shows behind the body. 0 when nothing of the body shows.
    /// </summary>
    public static float Hidden(CameraView camera, Vector2 size, IReadOnlyList<ShapeVisual> body, IReadOnlyList<ShapeVisual> cover, bool beyond = false)
    {
        var bodySpaces = Spaces(body);
        var coverSpaces = Spaces(cover);
        if (bodySpaces.Count == 0) return 0;
        var box = ScreenBox(camera, size, body);
        if (box.Width <= 0 || box.Height <= 0) return 0;
        var drawn = 0;
        var hidden = 0;
        for (var i = 0; i < Grid; i++)
        for (var j = 0; j < Grid; j++)
        {
            var pixel = new Vector2(box.X + (i + 0.5f) / Grid * box.Width, box.Y + (j + 0.5f) / Grid * box.Height);
            var (origin, direction) = CameraMath.PointerRay(camera, pixel, size);
            var own = Nearest(bodySpaces, origin, direction);
            if (own == float.PositiveInfinity) continue;
            drawn++;
            if (Nearest(coverSpaces, origin, direction) < (beyond ? float.PositiveInfinity : own)) hidden++;
        }
        return drawn == 0 ? 0 : (float)hidden / drawn;
    }

    /// <summary>The drawn, not see-through shapes under <paramref name="root"/>.</summary>
    public static List<ShapeVisual> Opaque(SceneObject root, byte minAlpha = 200)
    {
        var all = root.GetComponentsInChildren<ShapeVisual>();
        return all.Where(s => s.IsAlive && s.Object.ActiveInHierarchy && s.Color.A >= minAlpha).ToList();
    }

    private static List<ShapeSpace> Spaces(IReadOnlyList<ShapeVisual> shapes) =>
        shapes.Where(s => s.IsAlive && s.Object.ActiveInHierarchy && s.Color.A > 0).Select(ShapeSpace.Of).Where(s => !s.IsEmpty).ToList();

    private static float Nearest(List<ShapeSpace> spaces, Vector3 origin, Vector3 direction)
    {
        var best = float.PositiveInfinity;
        foreach (var s in spaces)
            if (s.Hit(origin, direction, out var t) && t < best) best = t;
        return best;
    }

    /// <summary>Every corner of every shape, as the camera shows it.</summary>
    public static PixelRect ScreenBox(CameraView camera, Vector2 size, IReadOnlyList<ShapeVisual> shapes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in shapes)
        {
            if (!s.IsAlive || !s.Object.ActiveInHierarchy) continue;
            var half = 0.5f * s.Shape switch
            {
                ShapeKind.Sphere => new Vector3(s.Size.X),
                ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Capsule => new Vector3(s.Size.X, s.Size.Y, s.Size.X),
                ShapeKind.Plane => new Vector3(s.Size.X, 0, s.Size.Z),
                _ => s.Size,
            };
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Offset + half * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
                if (CameraMath.WorldToPointer(camera, s.Transform.TransformPoint(corner), size) is not { } p) continue;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X > max.X ? default : PixelRect.FromCorners(min, max);
    }
}
