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

    protected override (string Field, string Problem)? FindProblem()
    {
        if (string.IsNullOrWhiteSpace(SceneName)) return ("SceneName", "expected the name of a battle scene");
        if (enemyLine == null) return ("enemyLine", "expected a list of enemy slots, not null");
        var i = enemyLine.IndexOf(null!);
        return i >= 0 ? ($"enemyLine[{i}]", "expected an enemy slot, not null") : null;
    }

    /// <summary>The slots by spawn time; equal times keep their order in the list.</summary>
    public IEnumerable<EnemySlot> GetSlot() => enemyLine.OrderBy(s => s.TimeSpawn).ToList();
}
