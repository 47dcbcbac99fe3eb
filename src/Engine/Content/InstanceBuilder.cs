using Engine.Loop;
using Engine.Objects;

namespace Engine.Content;

/// <summary>
/// Makes objects from plans in three phases: build every object and component switched off,
/// set every field (references then resolve to this copy's own objects), switch the roots on.
/// </summary>
internal sealed class InstanceBuilder
{
    private readonly List<(Component component, ComponentPlan plan, BuildContext ctx)> _pending = new();

    public InstanceBuilder(World world) => World = world;

    public World World { get; }

    /// <summary>Builds a template's root: references inside it are relative to that root.</summary>
    public SceneObject BuildTemplateRoot(ObjectPlan plan, SceneObject? parent)
    {
        SceneObject? root = null;
        var ctx = new BuildContext(World, path => path.Length == 0 ? root : root!.FindChild(path));
        root = Build(plan, parent, ctx);
        return root;
    }

    /// <summary>Builds one object of a plan; a root (no parent) stays switched off until activated.</summary>
    public SceneObject Build(ObjectPlan plan, SceneObject? parent, BuildContext ctx)
    {
        SceneObject obj;
        if (plan.TemplateName != null)
        {
            obj = World.Content.LoadTemplate(plan.TemplateName).BuildInactive(this, parent);
            obj.Name = plan.Name;
        }
        else
        {
            obj = new SceneObject(World, plan.Name) { UnderConstruction = parent == null };
            if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        }
        if (plan.Tag != null) obj.Tag = plan.Tag;
        obj.Transform.SetLocalRaw(plan.Position ?? obj.Transform.LocalPosition, plan.Rotation ?? obj.Transform.LocalRotation,
            plan.Scale ?? obj.Transform.LocalScale);
        if (!plan.Active) obj.SetActive(false);
        if (plan.KeepAcrossScenes && parent == null) World.Scenes.Keep(obj);

        foreach (var cp in plan.Components)
        {
            var c = (Component)Activator.CreateInstance(cp.Type, nonPublic: true)!;
            obj.AddComponent(c);
            _pending.Add((c, cp, ctx));
        }
        foreach (var child in plan.Children) Build(child, obj, ctx);
        return obj;
    }

    public void FillFields()
    {
        foreach (var (c, plan, ctx) in _pending)
            foreach (var (slot, value) in plan.Fields)
            {
                try { slot.Set(c, value(ctx)); }
                catch (ContentException e) { World.Log.Write(e.Message); }
            }
        _pending.Clear();
    }

    /// <summary>Switches several roots on together: each can find the others before their creation steps run.</summary>
    public void ActivateAll(List<SceneObject> roots)
    {
        foreach (var r in roots) r.UnderConstruction = false;
        foreach (var r in roots)
            if (r.ActiveInHierarchy && !r.IsDestroyed) World.HierarchyActiveChanged(r, true);
    }

    public static void Activate(SceneObject root)
    {
        if (!root.UnderConstruction) return;
        root.UnderConstruction = false;
        if (root.ActiveInHierarchy) root.World.HierarchyActiveChanged(root, true);
    }
}
