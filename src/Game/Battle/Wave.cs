using Engine.Content;

namespace Game.Battle;

/// <summary>One wave, which is one level: its enemies, name, scene and tutorial mark.</summary>
public sealed class Wave : ConfigAsset
{
    public List<EnemySlot> enemyLine = new();
    public string NameWave = "тестовая волна";
    public float TimeStart;
    public bool isTutorial;
    public LevelSceneNames SceneName = LevelSceneNames.LevelVillage;
    /// <summary>The wave's enemies (its boss's minions too) strike with this many times their profile's damage: a world's rise without new profiles.</summary>
    public float DamageScale = 1f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (!Enum.IsDefined(SceneName)) return ("SceneName", $"{(int)SceneName} names no battle scene");
        if (enemyLine == null) return ("enemyLine", "expected a list of enemy slots, not null");
        if (!(DamageScale > 0 && DamageScale <= 10)) return ("DamageScale", "must be above 0 and at most 10");
        var i = enemyLine.IndexOf(null!);
        return i >= 0 ? ($"enemyLine[{i}]", "expected an enemy slot, not null") : null;
    }

    /// <summary>The slots by spawn time; equal times keep their order in the list.</summary>
    public IEnumerable<EnemySlot> GetSlot() => enemyLine.OrderBy(s => s.TimeSpawn).ToList();
}
