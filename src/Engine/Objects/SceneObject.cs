using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>A node of a scene: name, tag, active flag, transform, components and children.</summary>
public sealed class SceneObject : IMadeInOrder
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    /// <summary>
    /// Meaningful on roots only: SetParent clears it when the object gains a parent, and Scene
    /// reads it from Root.
    /// </summary>
    internal Scene? RootScene;
    /// <summary>
    /// While set, this object and its descendants count as inactive, because ActiveInHierarchy asks
    /// each ancestor in turn.
    /// </summary>
    internal bool UnderConstruction;
    internal bool PendingDestroy;

    /// <summary>Creates an active root object in the current world's active scene.</summary>
    public SceneObject(string name = "Object") : this(World.Current, name) { }

    /// <summary>
    /// Registration comes last, so the world receives an object that already has its name and
    /// transform.
    /// </summary>
    public SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set on the root of a copy that is kept when removed and used again (<see cref="Content.Copies.CopyShell"/>).</summary>
    internal Content.Copies.CopyShell? Shell;

    /// <summary>The physics system's record of this object once removed from the simulation, for when it comes back.</summary>
    internal Physics.PhysicsBody? PhysicsRecord;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Routines of this object's components still running, so stopping them all can skip an object that runs none.</summary>
    internal int RunningRoutines;

    /// <summary>Its place in the order the world's objects were made (the world's list is in that order).</summary>
    internal long MadeAt;
    long IMadeInOrder.MadeAt => MadeAt;
    bool IMadeInOrder.Removed => IsDestroyed;
    public bool IsAlive => !IsDestroyed;

    /// <summary>
    /// Null or empty is stored as "Untagged", so the tag is never blank.
    /// </summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy =>
        _activeSelf && !UnderConstruction && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    public Scene? Scene => Root.RootScene;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent the flag still flips, but the
    /// effective state is false before and after, so the world is not told.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        var after = ActiveInHierarchy;
        if (before != after) World.HierarchyActiveChanged(this, after);
    }

    /// <summary>Makes this object's root survive scene replacement.</summary>
    public void KeepAcrossScenes() => World.Scenes.Keep(Root);

    /// <summary>
    /// Judged by the root's scene, so a child of a kept root counts as kept too.
    /// </summary>
    public bool IsKeptAcrossScenes => Scene != null && Scene == World.Scenes.KeptScene;

    /// <summary>
    /// A null parent turns the object into a root of the active scene, which need not be the scene
    /// it came from.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || parent == this) return;
        // Read before any link changes, because the active state depends on the parent chain and
        // the world pose is written back after the move.
        var wasActive = ActiveInHierarchy;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        // Leaves the old holder first, either the parent's child list or the scene's roots, so the
        // object is not listed in two places.
        if (Parent != null) Parent._children.Remove(this);
        else RootScene?.RemoveRoot(this);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            RootScene = null;
        }
        else
        {
            World.Scenes.ActiveScene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Transform.ForceDirty();
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            // Scale is restored per axis by dividing out the new parent's: a world scale of 6
            // under a parent scaled 2 becomes a local 3. Without a parent the divisor is 1.
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        else
        {
            // Local values are not rewritten here, so the object takes its pose relative to the
            // new parent.
            Transform.ForceDirty();
        }

        // Reported last, once links and pose are final, and only if the move changed the effective
        // state.
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.HierarchyActiveChanged(this, nowActive);
    }

    /// <summary>
    /// A parent axis scaled to almost nothing cannot be divided out, so the world value is used
    /// unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Accepts a non-public parameterless constructor; a type that does not derive from Component
    /// fails at the cast.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type, true)!);

    public Component AddComponent(Component component)
    {
        // The owner is set before the world hears of the component, since component code such as
        // NavigationArea.OnCreate reads Object.
        component.Object = this;
        _components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Only drops the list entry; no component callback runs from here.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>A removed copy's object made as it was built; its parent, children and components are put back by the caller.</summary>
    internal void Revive(string name, string tag, bool active, bool underConstruction)
    {
        Name = name;
        _tag = tag;
        _activeSelf = active;
        UnderConstruction = underConstruction;
        IsDestroyed = false;
        PendingDestroy = false;
        RunningRoutines = 0;
        RootScene = null;
        Parent = null;
    }

    internal void SetParentRaw(SceneObject parent) => Parent = parent;

    /// <summary>
    /// Returns the earliest added match. T may be an interface as well as a component class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    /// <summary>
    /// Appends without clearing, which GetComponentsInChildren relies on to gather a subtree into
    /// one list; a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as its descendants are inactive
        // too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return results;
        GetComponents(results);
        // Children add to the same list, so their return values can be ignored.
        for (var i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state on the way up.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public SceneObject? FindChild(string path)
    {
        // Read in place: an animator looks its parts up at every life of a reused enemy.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree for an object of that exact name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // Each child is tested before its own subtree, and this object's own name is not
        // considered.
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Rebuilt from the root on each read, giving for example "Level/Door/Handle"; renaming an
    /// ancestor therefore changes it.
    /// </summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;
}
