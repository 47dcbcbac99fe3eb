namespace Game.Tests.Content;

/// <summary>No two levels of the run play the same: their spawn lists differ in kinds, counts or timing.</summary>
public class LevelLikenessTests
{
    /// <summary>Two waves are near-copies when they send the same kinds in the same counts, their spawns in time order this close on average.</summary>
    private const double NearSeconds = 0.5;

    /// <summary>The mean time apart of the two waves' spawns, taken in time order; null when their kinds or counts differ.</summary>
    internal static double? MeanTimeApart(Wave a, Wave b)
    {
        if (a.enemyLine.Count != b.enemyLine.Count) return null;
        var kinds = a.enemyLine.Select(s => s.prefab!.Name).Order(StringComparer.Ordinal);
        if (!kinds.SequenceEqual(b.enemyLine.Select(s => s.prefab!.Name).Order(StringComparer.Ordinal))) return null;
        var ta = a.enemyLine.Select(s => (double)s.TimeSpawn).Order();
        var tb = b.enemyLine.Select(s => (double)s.TimeSpawn).Order();
        return a.enemyLine.Count == 0 ? 0 : ta.Zip(tb, (x, y) => Math.Abs(x - y)).Average();
    }

    /// <summary>Every pair of distinct drawable waves of the run that are near-copies, named with their levels.</summary>
    internal static List<string> NearCopies(GlobalWaveConfig config)
    {
        var waves = new List<(int Level, Wave Wave)>();
        var level = 0;
        foreach (var pack in config.WavePacks)
        {
            if (pack.list[0].isTutorial) continue;
            level++;
            var drawable = pack.list.Count >= 2 ? pack.list.Take(pack.list.Count - 1) : pack.list;
            foreach (var wave in drawable.Distinct())
                if (!waves.Any(x => x.Wave == wave)) waves.Add((level, wave));
        }
        var found = new List<string>();
        for (var i = 0; i < waves.Count; i++)
            for (var j = i + 1; j < waves.Count; j++)
                if (MeanTimeApart(waves[i].Wave, waves[j].Wave) is { } apart && apart < NearSeconds)
                    found.Add($"level {waves[i].Level} '{waves[i].Wave.Name}' and level {waves[j].Level} '{waves[j].Wave.Name}': " +
                              $"the same kinds and counts, {apart:0.00} s apart on average");
        return found;
    }

    [Fact]
    public void NoTwoShippedLevelsAreNearCopies()
    {
        using var w = new GameWorld();
        var copies = NearCopies(w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig"));
        Assert.True(copies.Count == 0, string.Join("\n", copies));
    }

    [Theory]
    // shift of every spawn of the copy (s), an extra walker in it: whether it counts as a near-copy
    [InlineData(0.0, false, true)]
    [InlineData(0.4, false, true)]
    [InlineData(0.6, false, false)]
    [InlineData(0.0, true, false)]
    public void ACopiedWaveIsFoundAndNamedWithItsLevel(double shift, bool extraWalker, bool copy)
    {
        using var w = new GameWorld();
        var shipped = w.World.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var original = shipped.WavePacks.First(p => !p.list[0].isTutorial).list[0];
        var copied = new Wave { NameWave = "Copy", SceneName = original.SceneName };
        copied.enemyLine.AddRange(original.enemyLine.Select(s => new EnemySlot { prefab = s.prefab, TimeSpawn = s.TimeSpawn + (float)shift }));
        if (extraWalker) copied.enemyLine.Add(new EnemySlot { prefab = w.World.Content.LoadTemplate("EnemyWalker"), TimeSpawn = 20 });
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [original] });
        config.WavePacks.Add(new WavesPack { list = [copied] });

        var found = NearCopies(config);
        if (!copy)
        {
            Assert.Empty(found);
            return;
        }
        var line = Assert.Single(found);
        Assert.Contains($"level 1 '{original.Name}'", line);
        Assert.Contains("level 2", line);
    }
}
