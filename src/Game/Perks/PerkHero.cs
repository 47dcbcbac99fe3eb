namespace Game.Perks;

/// <summary>One perk of a catalogue hero and the hero level that unlocks it.</summary>
public sealed class PerkHero
{
    /// <summary>Sprite shown for the perk in the shop and on its battle button.</summary>
    [Engine.Content.ContentFile(Engine.Content.ContentFileAttribute.Sprites, ".png")] public string? Image;
    public AbstractPerk Perk = null!;
    public int LVLUnlock = 1;
    public string? Name;
    public string? Description;

    /// <summary>True while the perk is still locked for a hero of that level.</summary>
    public bool IsUnlock(int currentLvl) => currentLvl < LVLUnlock;
}
