using TestSupport;

namespace Game.Tests.Battle;

/// <summary>
/// A battle frame allocates nothing unless something is made or removed, so a battle runs without garbage
/// collections: every per-frame piece of the game (sound, particles, hints, the interface) is held to it here.
/// The crowd is the village battle the frame benchmark times, with the recorder on and the bot swiping.
/// </summary>
public class BattleAllocationTests
{
    [Fact]
    public void QuietFramesOfACrowdedBattleAllocateNothing()
    {
        using var game = new GameWorld();
        // Long enough for the lists a battle fills (corpses, spare physics bodies) to reach their size. A player past
        // the tutorial: its steps are one-off events (a swipe learnt is logged, the coin it asks for is tapped).
        using var crowd = new CrowdBattle(100, game.World, () => game.Host.Frame(), warmUpSeconds: 25f, tutorialDone: true);
        Assert.DoesNotContain("Tutorial: hints on", game.World.Log.Lines);
        var quiet = 0;
        var allocating = new List<string>();
        for (var f = 0; f < 600; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var library = crowd.LibraryBytes;
            crowd.Frame();
            // The physics library's bookkeeping of new contacts is out of the game's reach; it is measured apart.
            var used = GC.GetAllocatedBytesForCurrentThread() - before - (crowd.LibraryBytes - library);
            if (!crowd.Quiet) continue;
            quiet++;
            if (used != 0) allocating.Add($"frame {f}: {used} B");
        }
        // Still the same battle (the hero has not fallen), and most of its frames quiet: else it would prove nothing.
        Assert.Equal("LevelVillage", game.World.Scenes.ActiveScene.Name);
        Assert.True(quiet > 300, $"only {quiet} of 600 frames were quiet");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {quiet} quiet frames allocated: {string.Join(", ", allocating.Take(10))}");
    }

    [Fact]
    public void ACrowdDyingAndPilingUpPlaysWithoutAGarbageCollection()
    {
        using var game = new GameWorld();
        // From its first enemy on, as the pile benchmark: the copies made ahead at the load serve every enemy and
        // corpse; nothing else of the battle may make garbage enough for a collection.
        using var crowd = new CrowdBattle(300, game.World, () => game.Host.Frame(), warmUpSeconds: 0f, tutorialDone: true);
        var collections = GC.CollectionCount(0);
        var deaths = crowd.Deaths;
        var spawned = crowd.Spawned;
        crowd.RunGameSeconds(30f);
        Assert.Equal("LevelVillage", game.World.Scenes.ActiveScene.Name);
        // Else it proves nothing: enemies died, lay as corpses and were replaced by new ones.
        Assert.True(crowd.Deaths - deaths > 150, $"only {crowd.Deaths - deaths} enemies died");
        Assert.True(crowd.Spawned - spawned > 400, $"only {crowd.Spawned - spawned} enemies were made");
        Assert.Equal(collections, GC.CollectionCount(0));
    }
}
