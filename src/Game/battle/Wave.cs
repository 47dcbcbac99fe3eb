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

    /// <summary>The slots by spawn time; equal times keep their order in the list.</summary>
    public IEnumerable<EnemySlot> GetSlot() => enemyLine.OrderBy(s => s.TimeSpawn).ToList();
}
