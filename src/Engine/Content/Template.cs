using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Content;

/// <summary>An object hierarchy to copy: read from content/templates, or built in code.</summary>
public sealed class Template
{
    private readonly ObjectPlan? _plan;
    private readonly Action<SceneObject>? _build;

    private readonly Copies.TemplateCopies? _copies;

    internal Template(string name, ObjectPlan plan)
    {
        Name = name;
        _plan = plan;
        if (!plan.KeepAcrossScenes && plan.Components.Exists(static c => c.Type.IsDefined(typeof(ReusedCopiesAttribute), inherit: true)))
            _copies = new Copies.TemplateCopies(name);
    }

    /// <summary>Removed copies kept for the next ones (0 for a template whose copies are not reused).</summary>
    public int KeptCopies => _copies?.Kept ?? 0;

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
        var reuse = _copies != null && world.Options.ReuseCopies;
        var root = (reuse ? _copies!.TakeKept(world) : null) ?? BuildNew(world, reuse);
        if (parent != null) root.SetParent(parent.Object, keepWorldPose: false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        InstanceBuilder.Activate(root);
        return root;
    }

    /// <summary>
    /// Builds copies ahead, as a battle loads, until <paramref name="count"/> are kept for reuse, so that the
    /// battle itself builds none; nothing for a template whose copies are not reused.
    /// </summary>
    public void Prepare(World world, int count)
    {
        if (_copies == null || !world.Options.ReuseCopies) return;
        while (_copies.Kept < count)
        {
            var root = BuildNew(world, reuse: true);
            // Never switched on, so removing it runs no step of its components.
            world.DestroyNow(root);
            if (root.Shell == null) return;
        }
    }

    /// <summary>A new copy, switched off with every field set; noted for reuse when <paramref name="reuse"/>.</summary>
    private SceneObject BuildNew(World world, bool reuse)
    {
        var builder = new InstanceBuilder(world);
        var root = BuildInactive(builder, null);
        builder.FillFields();
        if (reuse) _copies!.Adopt(root, world);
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
