using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Content;

/// <summary>An object hierarchy to copy: read from content/templates, or built in code.</summary>
public sealed class Template
{
    private readonly ObjectPlan? _plan;
    private readonly Action<SceneObject>? _build;

    internal Template(string name, ObjectPlan plan)
    {
        Name = name;
        _plan = plan;
    }

    private Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A template whose copies are made by code: <paramref name="build"/> fills the new root.</summary>
    public static Template FromCode(string name, Action<SceneObject> build) => new(name, build);

    internal ObjectPlan? Plan => _plan;

    public SceneObject Instantiate(World world, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var builder = new InstanceBuilder(world);
        var root = BuildInactive(builder, null);
        builder.FillFields();
        if (parent != null) root.SetParent(parent.Object, keepWorldPose: false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        builder.Activate(root);
        return root;
    }

    /// <summary>Builds the copy switched off, so that no creation step runs before every field is set.</summary>
    internal SceneObject BuildInactive(InstanceBuilder builder, SceneObject? parent)
    {
        if (_plan != null) return builder.BuildTemplateRoot(_plan, parent);
        var root = new SceneObject(builder.World, Name) { UnderConstruction = parent == null };
        if (parent != null) root.SetParent(parent, keepWorldPose: false);
        _build!(root);
        return root;
    }

    public override string ToString() => Name;
}
