using Engine.Content;

namespace Game.Battle;

/// <summary>One wave, which is one level: its enemies, name, scene and tutorial mark.</summary>
public sealed class Wave : ConfigAsset
{
    public List<EnemySlot> enemyLine = new();
    public string NameWave = "тестовая волна";
    public float TimeStart;
    public bool isTutorial;
    /// <summary>The battle scene it is fought in, by its file name in <c>content/scenes</c> (<see cref="BattleScenes"/>).</summary>
    public string SceneName = "";
    /// <summary>The wave's enemies (its boss's minions too) strike with this many times their profile's damage: a world's rise without new profiles.</summary>
    public float DamageScale = 1f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (string.IsNullOrWhiteSpace(SceneName)) return ("SceneName", "expected the name of a battle scene");
        if (enemyLine == null) return ("enemyLine", "expected a list of enemy slots, not null");
        if (!(DamageScale > 0 && DamageScale <= 10)) return ("DamageScale", "must be above 0 and at most 10");
        var i = enemyLine.IndexOf(null!);
        if (i >= 0) return ($"enemyLine[{i}]", "expected an enemy slot, not null");
        if (!InRange(TimeStart)) return (nameof(TimeStart), $"{TimeStart} must be seconds from 0 to {MaxSeconds}");
        i = enemyLine.FindIndex(s => !InRange(s.TimeSpawn));
        // A slot that never comes would keep its level from ever ending.
        return i >= 0 ? ($"enemyLine[{i}].TimeSpawn", $"{enemyLine[i].TimeSpawn} must be seconds from 0 to {MaxSeconds}") : null;
    }

    /// <summary>A bound against broken files, not a design number: no level waits an hour for its next enemy.</summary>
    private const float MaxSeconds = 3600f;

    private static bool InRange(float seconds) => seconds is >= 0f and <= MaxSeconds;

    /// <summary>The slots by spawn time; equal times keep their order in the list.</summary>
    public IEnumerable<EnemySlot> GetSlot() => enemyLine.OrderBy(s => s.TimeSpawn).ToList();
}
