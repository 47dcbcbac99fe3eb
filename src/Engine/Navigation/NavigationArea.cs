using Engine.Objects;

namespace Engine.Navigation;

/// <summary>
/// Declares a scene's walkable area as data: on creation it loads the named level's area,
/// and on destruction it clears it again unless another level has replaced it meanwhile.
/// </summary>
public sealed class NavigationArea : Component
{
    /// <summary>Name of the file in content/levels whose "navigation" section is the walkable area.</summary>
    public string Level = "";

    private NavArea? _loaded;

    public NavArea? Area => _loaded;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(Level))
            throw new InvalidOperationException($"NavigationArea on '{Object.Path}' names no Level");
        _loaded = Object.World.GetSystem<NavigationSystem>().LoadArea(Level);
    }

    protected override void OnDestroyed()
    {
        NavigationSystem? system = Object.World.FindSystem<NavigationSystem>();
        if (_loaded is not null && system?.Area == _loaded)
            system.ClearArea();
        _loaded = null;
    }
}
