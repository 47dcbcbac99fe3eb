namespace Game.Campaign;

/// <summary>Where the player stands in the run of levels: which level PLAY starts, which loop, which are won.</summary>
public readonly record struct CampaignLevels(int LevelsComplited, bool TutorialDone, int LevelCount)
{
    /// <summary>The level (1 to <see cref="LevelCount"/>) that PLAY starts: level LevelsComplited, wrapping after the last.</summary>
    public int Next => !TutorialDone || LevelCount == 0 || LevelsComplited <= 0 ? 1 : (LevelsComplited - 1) % LevelCount + 1;

    /// <summary>The pass through the list PLAY is on, from 1.</summary>
    public int Loop => !TutorialDone || LevelCount == 0 || LevelsComplited <= 0 ? 1 : (LevelsComplited - 1) / LevelCount + 1;

    /// <summary>Won at least once: earlier in this pass, or any level once a pass is over.</summary>
    public bool IsWon(int level) => TutorialDone && level >= 1 && level <= LevelCount && (Loop > 1 || level < Next);

    public bool IsLocked(int level) => !IsWon(level) && level != Next;
}
