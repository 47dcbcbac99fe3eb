/*
 * Checks two ways of telling which scenes are battle scenes: asking the content folder about one
 * name, and asking a loaded world's content for the whole list. The first test feeds in names by
 * hand, the second compares both ways over the world's scenes.
 */
using Engine.Content;

namespace Game.Tests.Battle;

/// <summary>Battle scenes are data: the scenes holding the battle loop, the same read from a world's content or a folder's files.</summary>
public class BattleSceneRuleTests
{
    /// <summary>
    /// A path leading back to a battle scene and a name with its extension are both refused; only
    /// the bare name counts.
    /// </summary>
    [Theory]
    [InlineData("LevelVillage", true)]
    [InlineData("Test", true)]
    [InlineData("Lobby", false)]
    [InlineData("Start", false)]
    [InlineData("LevelMoon", false)]
    [InlineData("../scenes/LevelVillage", false)]
    [InlineData("LevelVillage.json", false)]
    [InlineData("", false)]
    public void ARecordingsSceneIsABattleSceneOnlyWhenItsFileHoldsTheBattleLoop(string scene, bool battle) =>
        Assert.Equal(battle, BattleScenes.IsBattleScene(ContentPaths.FindContentDirectory(), scene));

    [Fact]
    public void TheWorldsContentAndTheFolderAgreeOnEveryScene()
    {
        using var w = new GameWorld();
        var dir = ContentPaths.FindContentDirectory();
        var fromFiles = w.World.Content.Names(ContentKind.Scenes).Where(n => BattleScenes.IsBattleScene(dir, n)).ToList();
        // Compared in order, so All has to list the scenes as Names does.
        Assert.Equal(fromFiles, BattleScenes.All(w.World.Content));
        Assert.Contains(BattleScenes.Test, fromFiles);
    }
}
