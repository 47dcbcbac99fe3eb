using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Profile;

/// <summary>
/// Carries the hero chosen in the lobby to the battle. The latest holder wins; the static reference
/// keeps its record readable after the lobby that made it has closed.
/// </summary>
public sealed class UserSettings : Component
{
    [NotContent] public CurrentHero? CurrentHero { get; set; }

    public static UserSettings? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;
}
