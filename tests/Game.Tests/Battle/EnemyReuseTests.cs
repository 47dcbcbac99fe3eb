using Game.App.Replay;
using Game.Enemies;
using TestSupport;

namespace Game.Tests.Battle;

/// <summary>
/// Removed enemies are kept and made as new for the next ones: a battle must play exactly as it does with every
/// enemy built anew, and a kept enemy must count nowhere (not alive, not killed again) until it serves again.
/// </summary>
public class EnemyReuseTests
{
    [Fact]
    public void ABattleWithReusedEnemiesPlaysFrameForFrameAsOneThatBuildsEachAnew()
    {
        var built = Digests(reuse: false, out _, out var labels);
        var reused = Digests(reuse: true, out var servedAgain, out _);
        // Else the comparison proves nothing: enemies that died must have come back as new ones.
        Assert.True(servedAgain > 20, $"only {servedAgain} enemies were served by a removed one's copy");
        for (var f = 0; f < built.Count; f++)
            for (var c = 0; c < labels.Count; c++)
                Assert.True(built[f][c] == reused[f][c], $"frame {f}: '{labels[c]}' is {reused[f][c]} with reused enemies, {built[f][c]} with new ones");
    }

    /// <summary>Every enemy of the content, wave kinds and bosses: a new kind whose state cannot be put back is named here.</summary>
    [Fact]
    public void EveryEnemyTemplateKeepsItsRemovedCopies()
    {
        using var game = new GameWorld();
        game.BootEmpty();
        var folder = Path.Combine(game.World.Content.Directory, "templates", "enemies");
        var names = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Contains("EnemyWalker", names);
        Assert.Contains(names, n => n!.StartsWith("Boss", StringComparison.Ordinal));
        foreach (var name in names)
        {
            var template = game.World.Content.LoadTemplate(name!);
            template.Prepare(game.World, 1);
            Assert.True(template.KeptCopies == 1, $"{name}: {string.Join("; ", game.World.Log.Lines.Where(l => l.Contains("not reused")))}");
        }
    }

    [Fact]
    public void AnEnemyServedByAKeptCopyHasItsPartsUnderItsOwnRootAgain()
    {
        using var game = new GameWorld(seed: 3, reuseCopies: true);
        using var crowd = new CrowdBattle(60, game.World, () => game.Host.Frame(), warmUpSeconds: 0f, tutorialDone: true, prepared: 40);
        var died = new HashSet<EnemyController>(ReferenceEqualityComparer.Instance);
        var served = 0;
        for (var f = 0; f < 1800; f++)
        {
            crowd.Frame();
            foreach (var e in EnemyRegistry.All)
            {
                if (e.IsDead) { died.Add(e); continue; }
                if (!died.Remove(e)) continue;
                served++;
                var torso = e.Object.FindChild("Body/Torso")!;
                Assert.Same(e.Object.FindChild("Body"), torso.Parent);
                Assert.Same(e.Object, torso.Parent!.Parent);
                // Drawn where the enemy stands, not where its parts would stand with no parent.
                Assert.True(System.Numerics.Vector3.Distance(torso.Transform.Position, e.Transform.Position) < 3f,
                    $"{e.Object.Name}'s torso at {torso.Transform.Position}, the enemy at {e.Transform.Position}");
            }
        }
        Assert.True(served > 5, $"only {served} enemies were served by a kept copy");
    }

    private static long Parts(long h, Engine.Objects.SceneObject o)
    {
        var p = o.Transform.Position;
        h = unchecked((h ^ BitConverter.SingleToInt32Bits(p.X) ^ ((long)BitConverter.SingleToInt32Bits(p.Y) << 21) ^ ((long)BitConverter.SingleToInt32Bits(p.Z) << 42)) * 0x100000001b3L);
        foreach (var child in o.Children) h = Parts(h, child);
        return h;
    }

    private static List<long[]> Digests(bool reuse, out int servedAgain, out IReadOnlyList<string> labels)
    {
        using var game = new GameWorld(seed: 3, reuseCopies: reuse);
        // Every wave kind of the content, each with its own ways (a leap, a mending, stones).
        var kinds = Directory.GetFiles(Path.Combine(game.World.Content.Directory, "templates", "enemies"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        // Fewer copies made ahead than the battle needs, so that both ways of coming by one are played.
        using var crowd = new CrowdBattle(60, game.World, () => game.Host.Frame(), warmUpSeconds: 0f, tutorialDone: true, prepared: 40, kinds: kinds);
        var digest = new BattleDigest(game.World);
        // The digest's columns, and where every part of every enemy stands (the digest reads their roots only).
        labels = [.. digest.Labels, "enemy parts"];
        var frames = new List<long[]>();
        var died = new HashSet<EnemyController>(ReferenceEqualityComparer.Instance);
        servedAgain = 0;
        for (var f = 0; f < 2400; f++)
        {
            crowd.Frame();
            var v = new long[digest.Labels.Count + 1];
            digest.Compute(v);
            foreach (var e in EnemyRegistry.All) v[^1] = Parts(v[^1], e.Object);
            frames.Add(v);
            foreach (var e in EnemyRegistry.All)
                if (e.IsDead) died.Add(e);
                else if (died.Remove(e)) servedAgain++;
        }
        Assert.Equal("LevelVillage", game.World.Scenes.ActiveScene.Name);
        return frames;
    }
}
