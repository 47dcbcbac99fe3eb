namespace Game.Battle;

/// <summary>The battle scenes; each member loads the scene of its own name.</summary>
public enum LevelSceneNames
{
    LevelVillage = 10,
    LevelSnow = 20,
    LevelGreen = 30,
    LevelHell = 40,
    Test = 1000,
}
