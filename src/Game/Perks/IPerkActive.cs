namespace Game.Perks;

/// <summary>The two operations of a perk, as an interface.</summary>
public interface IPerkActive
{
    void Activate();
    void Init();
}
