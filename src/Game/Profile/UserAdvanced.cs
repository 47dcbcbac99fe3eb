using UserLibrary;

namespace Game.Profile;

/// <summary>The player profile: progress, owned heroes and the coin operations.</summary>
public sealed class UserAdvanced : User
{
    public const int CURRENT_DATA_VERSION = 1;

    /// <summary>Raised with the new coin total; never saved.</summary>
    public Action<int>? OnMoneyChange;

    /// <summary>An empty profile, as the reader builds it before setting the stored keys.</summary>
    internal UserAdvanced() { }

    public UserAdvanced(string? nickName, int score, int money, int levelsComplited, int currentHeroId)
        : base(nickName, score, money)
    {
        LevelsComplited = levelsComplited;
        CurrentHeroId = currentHeroId;
        var starting = new HeroSave(currentHeroId);
        starting.LevelUp();
        Heros = new List<HeroSave> { starting };
        IsTutorComplited = false;
        DataVersion = CURRENT_DATA_VERSION;
    }

    public int LevelsComplited { get; set; }
    public int CurrentHeroId { get; set; }
    public bool IsTutorComplited { get; set; }
    public List<HeroSave>? Heros { get; set; }
    public int DataVersion { get; set; }
    /// <summary>The lessons the battle hints have taught, by name; each is shown until it is learnt, never after.</summary>
    public List<string>? Learnt { get; set; }

    public bool HasLearnt(string lesson) => Learnt?.Contains(lesson) == true;

    /// <summary>Keeps the lesson as learnt (saved with the battle's end); false when it was already.</summary>
    public bool Learn(string lesson)
    {
        if (HasLearnt(lesson)) return false;
        (Learnt ??= new List<string>()).Add(lesson);
        return true;
    }

    public HeroSave CurrentHero => CreateHeroIfNeeded(CurrentHeroId);

    public HeroSave GetHeroById(int id) => CreateHeroIfNeeded(id);

    public void UpgradeHero(int id) => CreateHeroIfNeeded(id).LevelUp();

    internal HeroSave CreateHeroIfNeeded(int id)
    {
        // A record stored without a hero list reads as an empty one.
        Heros ??= new List<HeroSave>();
        foreach (var hero in Heros)
            if (hero.Id == id) return hero;
        var created = new HeroSave(id);
        Heros.Add(created);
        return created;
    }

    /// <summary>Counts one more won level; the count stays at its maximum instead of wrapping.</summary>
    public void CountWonLevel() => LevelsComplited = Saturating.Add(LevelsComplited, 1);

    public bool IsEnougthMoney(int amount) => Money >= amount;

    public bool TrySpendMoney(int amount)
    {
        if (Money < amount) return false;
        Money -= amount;
        OnMoneyChange?.Invoke(Money);
        return true;
    }

    public void AddMoney(int amount)
    {
        Money = Saturating.Add(Money, amount);
        OnMoneyChange?.Invoke(Money);
    }
}
