using Engine.Objects;

namespace Game.Bonuses;

/// <summary>
/// Marks a flying drop (a coin or a bonus). Attacks and projectiles look for it to pass drops by:
/// a drop is something to tap, not something in the way.
/// </summary>
public abstract class DropMarker : Component
{
}
