using Engine.Objects;

namespace Game.Campaign;

/// <summary>In the lobby: a level chosen on the map earlier is forgotten, so PLAY starts the next level.</summary>
public sealed class LevelChoiceReset : Component
{
    protected override void OnCreate() => LevelChoice.Clear();
}
