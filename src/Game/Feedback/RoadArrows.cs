using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Feedback;

/// <summary>
/// Lays a faint arrow on the ground along each road, near the hero, with the sign of the swipe that
/// strikes it: the road a swipe reaches first comes from the hero's swipe settings, the road's way out
/// from its path's points, so every world, diagonal roads included, reads the same way.
/// </summary>
public sealed class RoadArrows : Component
{
    private static readonly SwipeType[] Directions = { SwipeType.Right, SwipeType.Up, SwipeType.Left, SwipeType.Dawn };

    public RoadArrowSettings? settings;

    private readonly List<SceneObject> _made = new();
    private bool _laid;

    /// <summary>Each arrow laid: the swipe, the road's path object, and the way it points on the ground.</summary>
    [NotContent] public List<(SwipeType Swipe, PathEnemyes Path, Vector3 Direction)> Laid { get; } = new();

    protected override void OnUpdate()
    {
        if (_laid || settings == null) return;
        var hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (hero?.Params == null) return;
        _laid = true;
        var paths = Instances.FindComponents<PathEnemyes>();
        var camera = Instances.FindComponent<CameraView>()?.Transform;
        foreach (var swipe in Directions)
        {
            var attack = hero.Params.Profile.GetAttackSettings(swipe);
            if (attack == null || attack.Settings.Count == 0) continue;
            var road = attack.Settings[0].PathName;
            foreach (var path in paths)
            {
                if (!string.Equals(path.GetPathName(), road, StringComparison.Ordinal) || path.pathPoints.Count == 0) continue;
                if (WayOut(path, hero.Transform.Position) is not { } way) continue;
                Lay(swipe, path, hero.Transform.Position, way, camera);
            }
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var o in _made)
            if (!o.IsDestroyed) Instances.Destroy(o);
    }

    /// <summary>The way from the hero along the road: towards the road's first point past the arrow's far end.</summary>
    private Vector3? WayOut(PathEnemyes path, Vector3 hero)
    {
        var reach = settings!.Start + settings.Length + settings.HeadLength;
        var points = path.pathPoints;
        Vector3? chosen = null;
        for (var i = points.Count - 1; i >= 0; i--)
        {
            var p = points[i].Position;
            var flat = new Vector3(p.X - hero.X, 0, p.Z - hero.Z);
            if (flat.LengthSquared() < 1e-4f) continue;
            chosen = flat;
            if (flat.Length() >= reach) break;
        }
        return chosen is { } c ? Vector3.Normalize(c) : null;
    }

    private void Lay(SwipeType swipe, PathEnemyes path, Vector3 hero, Vector3 way, Transform? camera)
    {
        var s = settings!;
        var root = new SceneObject(Object.World, $"RoadArrow{swipe}");
        _made.Add(root);
        var ground = new Vector3(hero.X, s.Lift, hero.Z);
        Bar(root, ground + way * (s.Start + s.Length / 2), way, s.Length);
        var tip = ground + way * (s.Start + s.Length);
        foreach (var side in new[] { -1f, 1f })
        {
            var back = Vector3.Transform(-way, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * s.HeadAngle * MathF.PI / 180f));
            Bar(root, tip + back * (s.HeadLength / 2 - s.Width / 2), back, s.HeadLength);
        }
        Laid.Add((swipe, path, way));
        var sign = s.SignFor(swipe);
        if (s.label == null || string.IsNullOrEmpty(sign)) return;
        var label = Instances.Create(s.label);
        _made.Add(label);
        label.Transform.Position = tip + way * s.LabelGap + new Vector3(0, s.LabelHeight, 0);
        if (camera != null) label.Transform.Rotation = camera.Rotation;
        var text = label.GetComponentInChildren<UIText>();
        if (text != null) text.Text = sign;
        else Log.Write($"RoadArrows: label '{s.label.Name}' has no UIText");
    }

    private void Bar(SceneObject root, Vector3 centre, Vector3 along, float length)
    {
        var bar = new SceneObject(Object.World, "Bar");
        bar.SetParent(root, keepWorldPose: false);
        bar.Transform.Position = centre;
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z));
        var shape = bar.AddComponent<ShapeVisual>();
        shape.Shape = ShapeKind.Box;
        shape.Size = new Vector3(settings!.Width, 0.01f, length);
        shape.Color = settings.Color;
        shape.Unlit = true;
    }
}
