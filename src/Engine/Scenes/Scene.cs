using Engine.Objects;

namespace Engine.Scenes;

/// <summary>An open scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        o.RootScene = this;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        // From the end: a new object is a root until its builder gives it its parent, a moment after it was added.
        var at = _roots.LastIndexOf(o);
        if (at >= 0) _roots.RemoveAt(at);
        if (o.RootScene == this) o.RootScene = null;
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode { Single, Additive }
