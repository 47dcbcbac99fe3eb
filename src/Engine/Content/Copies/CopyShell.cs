using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Content.Copies;

/// <summary>
/// A copy of a template as it was built: its objects in build order, their names, tags, poses, components and
/// children, and the components' state. Once the copy is removed it is kept, and made exactly as it was built
/// before it serves as the next copy, so the game cannot tell it from a new one.
/// </summary>
internal sealed class CopyShell
{
    private readonly SceneObject[] _objects;
    private readonly ObjectShape[] _shapes;
    private readonly Restore[] _state;

    private CopyShell(SceneObject[] objects, ObjectShape[] shapes, Restore[] state)
    {
        _objects = objects;
        _shapes = shapes;
        _state = state;
    }

    public SceneObject Root => _objects[0];

    /// <summary>Where the copy goes when removed.</summary>
    public TemplateCopies Owner { get; set; } = null!;

    /// <summary>The frame it was removed in; it is used again only once that frame's removals are all done.</summary>
    public long RemovedAt { get; set; }

    /// <summary>Takes a copy just built (switched off, every field set); null with the reason when it cannot be put back.</summary>
    public static CopyShell? Take(SceneObject root, out string? problem)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        var capture = new StateCapture();
        var shapes = new ObjectShape[objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components.ToArray();
            var enabled = new bool[components.Length];
            for (var c = 0; c < components.Length; c++)
            {
                enabled[c] = components[c].Enabled;
                capture.Take(components[c], components[c].GetType().Name);
            }
            var t = o.Transform;
            shapes[i] = new ObjectShape(o.Name, o.Tag, o.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale,
                components, enabled, o.Children.ToArray());
        }
        problem = capture.Problem;
        return problem == null ? new CopyShell(objects.ToArray(), shapes, capture.Steps) : null;
    }

    /// <summary>Lets every component of a copy just built make ahead what its lives keep (<see cref="Component.CallCopyBuilt"/>).</summary>
    public static void Warm(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) components[i].CallCopyBuilt();
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Warm(children[i]);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Children) Collect(child, into);
    }

    /// <summary>Makes the removed copy as it was built, switched off and registered with the world again, as a build leaves it.</summary>
    public SceneObject Revive(World world)
    {
        for (var i = 0; i < _state.Length; i++) _state[i].Apply();
        // Every object first, then the links: reviving an object clears its parent, so a child revived after its
        // parent had linked it would hang from nothing.
        for (var i = 0; i < _objects.Length; i++)
        {
            var s = _shapes[i];
            _objects[i].Revive(s.Name, s.Tag, s.Active, underConstruction: i == 0);
            _objects[i].Transform.SetLocalRaw(s.Position, s.Rotation, s.Scale);
        }
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            var s = _shapes[i];
            var children = o.ChildList;
            children.Clear();
            for (var c = 0; c < s.Children.Length; c++)
            {
                children.Add(s.Children[c]);
                s.Children[c].SetParentRaw(o);
            }
            var components = o.ComponentList;
            components.Clear();
            for (var c = 0; c < s.Components.Length; c++)
            {
                s.Components[c].Revive(s.Enabled[c]);
                components.Add(s.Components[c]);
            }
        }
        // In the order a build registers them: each object, then its components, then its children.
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            world.RegisterRevived(o, isRoot: i == 0);
            var components = o.ComponentList;
            for (var c = 0; c < components.Count; c++) world.ComponentAdded(components[c]);
        }
        return Root;
    }

    private readonly record struct ObjectShape(string Name, string Tag, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale,
        Component[] Components, bool[] Enabled, SceneObject[] Children);
}
