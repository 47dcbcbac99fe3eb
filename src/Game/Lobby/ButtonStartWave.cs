using Engine.Objects;

namespace Game.Lobby;

/// <summary>An empty marker component without behaviour.</summary>
public sealed class ButtonStartWave : Component
{
}
