using Engine.Content;

namespace Game.Perks;

/// <summary>
/// A special ability of the hero, fired from a perk button and then cooling down. One asset per
/// configured perk, shared by every battle: <see cref="Init"/> replaces the scene references it keeps.
/// </summary>
public abstract class AbstractPerk : ConfigAsset
{
    [DesignerField] protected float coolDawn;
    [DesignerField, ContentFile(ContentFileAttribute.Sprites, ".png")] protected string? icon;

    /// <summary>Seconds of game time after a use before the perk may be used again.</summary>
    public float CoolDawn => coolDawn;

    /// <summary>Sprite name of the perk's icon.</summary>
    public string? Icon => icon;

    /// <summary>Fires the perk; called by its button.</summary>
    public abstract void Activate();

    /// <summary>Finds what the perk needs in the battle scene; called once per scene, before any Activate.</summary>
    public abstract void Init();
}
