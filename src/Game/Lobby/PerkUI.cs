using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>One perk slot of the hero shop: the perk's picture and the lock overlay with its unlock level.</summary>
public sealed class PerkUI
{
    public UIImage? image;
    public UIText? textUnlock;
    /// <summary>The lock overlay; it holds <see cref="textUnlock"/>.</summary>
    public SceneObject? imageUnlock;
}
