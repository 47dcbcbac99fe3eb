namespace Game.Profile;

/// <summary>The saved state of one hero: level 0 until bought, then one more per upgrade.</summary>
public sealed class HeroSave
{
    internal HeroSave() { }

    public HeroSave(int id)
    {
        Id = id;
        Level = 0;
        IsBought = false;
    }

    public int Id { get; internal set; }
    public int Level { get; set; }
    public bool IsBought { get; set; }

    public void LevelUp()
    {
        IsBought = true;
        Level += 1;
    }
}
