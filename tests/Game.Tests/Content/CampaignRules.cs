using Engine.Loop;

namespace Game.Tests.Content;

/// <summary>
/// The rules the campaign's content keeps, each a list of what breaks it (empty when it holds), on whatever
/// content the world reads: the shipped folder (<see cref="CampaignContentTests"/>) or a changed copy
/// (<see cref="WalkThroughTests"/>). Counts and worlds come from the content, never from here.
/// </summary>
internal static class CampaignRules
{
    /// <summary>One campaign level: its number (from 1), its pack and the waves the pack can yield.</summary>
    internal sealed record Level(int Number, WavesPack Pack, List<Wave> Drawable)
    {
        public string Scene => Pack.list[0].SceneName;
        public string Name => $"level {Number} ({Pack.Name})";
    }

    /// <summary>The level packs in order (the tutorial's left out); a pack yields all its waves but the last of two or more.</summary>
    public static List<Level> Levels(World w) =>
        w.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig").WavePacks.Where(p => !p.list[0].isTutorial)
            .Select((p, i) => new Level(i + 1, p, p.list.Count >= 2 ? p.list.Take(p.list.Count - 1).ToList() : p.list.ToList())).ToList();

    private static bool HasBoss(World w, Wave wave) => wave.enemyLine.Any(s => ShippedContent.IsBoss(s.prefab!.Name, w.Content.Directory));

    /// <summary>Every rule below, one list.</summary>
    public static List<string> All(World w) =>
        [.. WorldsComeInBlocksEachEndingOnItsOwnBoss(w), .. EachLevelHasItsOwnPackAndTitle(w), .. EnemyHealthAndShieldsRise(w),
         .. EveryWaveComesDownThreeSwipeDirections(w), .. EveryWaveCanBeDrawn(w),
         .. LevelLikenessTests.NearCopies(w.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig"))];

    /// <summary>
    /// Each world (a scene whose wave runner reads the campaign's packs) is one unbroken run of levels, since the LEVELS
    /// map gives a world one row, named in order by <c>worldNames</c>; its last level and only that one sends a boss,
    /// a boss no other world sends.
    /// </summary>
    public static List<string> WorldsComeInBlocksEachEndingOnItsOwnBoss(World w)
    {
        var problems = new List<string>();
        var levels = Levels(w);
        var worlds = ShippedContent.CampaignWorlds(w.Content.Directory);
        foreach (var level in levels.Where(l => !worlds.Contains(l.Scene)))
            problems.Add($"{level.Name} is fought in {level.Scene}, which is not a campaign world (its wave runner must read GlobalWaveConfig)");
        var blocks = new List<(string Scene, List<Level> Levels)>();
        foreach (var level in levels)
            if (blocks.Count > 0 && blocks[^1].Scene == level.Scene) blocks[^1].Levels.Add(level);
            else blocks.Add((level.Scene, [level]));
        foreach (var world in worlds)
        {
            var runs = blocks.Count(b => b.Scene == world);
            if (runs == 0) problems.Add($"the world {world} has no level");
            if (runs > 1) problems.Add($"the world {world} comes in {runs} separate runs of levels; a world's levels follow one another");
        }
        var names = ShippedContent.MapWorldNames(w.Content.Directory);
        if (blocks.Count != names.Count)
            problems.Add($"the LEVELS map names {names.Count} worlds (worldNames in LevelsCanvas), the run has {blocks.Count}: {string.Join(", ", blocks.Select(b => b.Scene))}");
        var bossOf = new Dictionary<string, string>();
        foreach (var (scene, block) in blocks)
        {
            foreach (var level in block)
            {
                var last = level == block[^1];
                if (level.Drawable.Any(x => HasBoss(w, x) != last))
                    problems.Add(last ? $"{level.Name}, the last of {scene}, has a wave without a boss" : $"{level.Name} sends a boss before the end of {scene}");
            }
            var boss = block[^1].Drawable[0].enemyLine.Select(s => s.prefab!.Name).FirstOrDefault(n => ShippedContent.IsBoss(n, w.Content.Directory));
            if (boss == null) continue;
            if (bossOf.TryGetValue(boss, out var other)) problems.Add($"{scene} ends on {boss}, the boss of {other} too");
            else bossOf[boss] = scene;
        }
        return problems;
    }

    /// <summary>Every level is a pack of its own with a title of its own, which the player reads.</summary>
    public static List<string> EachLevelHasItsOwnPackAndTitle(World w)
    {
        var problems = new List<string>();
        var levels = Levels(w);
        foreach (var pack in levels.GroupBy(l => l.Pack.Name).Where(g => g.Count() > 1))
            problems.Add($"the pack {pack.Key} is levels {string.Join(" and ", pack.Select(l => l.Number))}");
        var titles = new Dictionary<string, Level>();
        foreach (var level in levels)
        {
            var own = level.Drawable.Select(x => x.NameWave).Distinct().ToList();
            if (own.Count != 1 || string.IsNullOrWhiteSpace(own[0])) problems.Add($"{level.Name}: its waves should share one title, not '{string.Join("', '", own)}'");
            else if (titles.TryGetValue(own[0], out var other)) problems.Add($"{level.Name} has the title '{own[0]}' of {other.Name}");
            else titles[own[0]] = level;
        }
        return problems;
    }

    /// <summary>
    /// The rise: each level sends at least 85% of the enemy health of the level before it (the level after a boss
    /// excepted: a breather), the last level sends the most, the last third at least 1.8 times the first third, the
    /// drawable waves of a pack within 15% of each other, and the last third more than two shielded enemies a level
    /// more than the first third.
    /// </summary>
    public static List<string> EnemyHealthAndShieldsRise(World w)
    {
        var problems = new List<string>();
        var dir = w.Content.Directory;
        var hp = new Dictionary<string, float>();
        float Health(Wave x) => x.enemyLine.Sum(s => hp.TryGetValue(s.prefab!.Name, out var v) ? v
            : hp[s.prefab.Name] = w.Content.LoadAsset<EnemyProfile>(ShippedContent.EnemyProfileOf(s.prefab.Name, dir)).MaxHP);
        var levels = Levels(w);
        var health = levels.Select(l => l.Drawable.Average(Health)).ToList();
        var shields = levels.Select(l => l.Drawable.Average(x => x.enemyLine.Count(s => ShippedContent.IsShielded(s.prefab!.Name, dir)))).ToList();
        for (var i = 1; i < levels.Count; i++)
            if (!HasBoss(w, levels[i - 1].Drawable[0]) && health[i] < 0.85f * health[i - 1])
                problems.Add($"{levels[i].Name} sends {health[i]} enemy health after {health[i - 1]}: below 85% of the level before");
        var third = levels.Count / 3;
        if (third > 0)
        {
            if (health.TakeLast(third).Average() < 1.8 * health.Take(third).Average())
                problems.Add($"the last third sends {health.TakeLast(third).Average():0} enemy health a level, under 1.8 times the first third's {health.Take(third).Average():0}");
            if (shields.TakeLast(third).Average() <= shields.Take(third).Average() + 2)
                problems.Add($"the last third sends {shields.TakeLast(third).Average():0.0} shielded enemies a level, not more than two over the first third's {shields.Take(third).Average():0.0}");
        }
        if (health.Count > 0 && health[^1] < health.Max())
            problems.Add($"the last level sends {health[^1]} enemy health, {levels[health.IndexOf(health.Max())].Name} more ({health.Max()})");
        foreach (var level in levels)
        {
            var sums = level.Drawable.Select(Health).ToList();
            if (sums.Min() < 0.85f * sums.Max()) problems.Add($"{level.Name}: its waves send {string.Join(", ", sums)}, more than 15% apart");
        }
        return problems;
    }

    /// <summary>No wave of a level can be won with one swipe: its enemies come down at least three swipe directions.</summary>
    public static List<string> EveryWaveComesDownThreeSwipeDirections(World w)
    {
        var problems = new List<string>();
        foreach (var scene in Levels(w).SelectMany(l => l.Pack.list).Distinct().GroupBy(x => x.SceneName))
        {
            w.Scenes.LoadNow(scene.Key);
            var swipeOf = Instances.FindComponents<PathEnemyes>().ToDictionary(p => p.Object.Name, p => p.GetPathName());
            foreach (var wave in scene)
            {
                var directions = wave.enemyLine.Select(s => swipeOf[s.NameSpawn!]).Distinct().Count();
                if (directions < 3) problems.Add($"{wave.Name} comes down {directions} swipe directions");
            }
        }
        return problems;
    }

    /// <summary>Every campaign wave file can be drawn by its level, and a pack's reserved last wave repeats one it can draw.</summary>
    public static List<string> EveryWaveCanBeDrawn(World w)
    {
        var problems = new List<string>();
        var config = w.Content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig");
        var drawable = new HashSet<string>();
        foreach (var pack in config.WavePacks)
        {
            var canDraw = pack.list.Count >= 2 ? pack.list.Take(pack.list.Count - 1).ToList() : pack.list;
            foreach (var wave in canDraw) drawable.Add(wave.Name);
            if (pack.list.Count >= 2 && !canDraw.Contains(pack.list[^1]))
                problems.Add($"{pack.Name}: its last wave {pack.list[^1].Name} is never drawn and repeats none that is");
        }
        var test = w.Content.LoadAsset<GlobalWaveConfig>("TestWaveConfig").WavePacks.SelectMany(p => p.list).Select(x => x.Name);
        var files = Directory.GetFiles(Path.Combine(w.Content.Directory, "assets", "waves"), "Wave*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Except(test);
        problems.AddRange(files.Where(n => !drawable.Contains(n)).Select(n => $"{n} is never drawn"));
        return problems;
    }
}
