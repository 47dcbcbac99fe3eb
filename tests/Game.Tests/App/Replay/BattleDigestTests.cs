using System.Numerics;

namespace Game.Tests.App.Replay;

/// <summary>
/// Each column of the battle's digest follows its own piece of state and no other: a replay is only as exact as
/// what its digest notices, and a column that read nothing would pass every playback of itself.
/// </summary>
public class BattleDigestTests
{
    // A blow also plays its reactions (the hero's hit animation, a kill's hit-stop, its drops): those columns may
    // move too. Every other change moves its own column alone.
    public static TheoryData<string, string[], bool> Changes() => new()
    {
        { "time scale", ["~time scale"], true },
        { "random draw", ["random draws"], true },
        { "score", ["score"], true },
        { "coins", ["coins"], true },
        { "money", ["money"], true },
        { "level", ["levels completed"], true },
        { "hero hurt", ["~hero health"], false },
        { "hero moved", ["#hero pose"], true },
        { "enemy moved", ["#enemy positions"], true },
        { "enemy hurt", ["#enemy health"], false },
        { "enemy killed", ["enemies alive", "enemies killed", "#enemy positions", "#enemy health"], false },
        { "enemy put away", ["enemies alive", "#enemy positions", "#enemy health"], true },
        { "nothing", [], true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachColumnFollowsItsStateAndNoOther(string change, string[] columns, bool alone)
    {
        using var w = new GameWorld(seed: 2);
        w.BootEmpty();
        w.World.Scenes.LoadNow("Test");
        w.Host.Frame(3);
        var hero = Instances.FindComponent<HeroController>()!;
        var enemy = Instances.Create(w.World.Content.LoadTemplate("EnemyWalker"), new Vector3(0, 0, 8), Quaternion.Identity).GetComponent<EnemyController>()!;
        enemy.Path = Instances.FindComponents<PathEnemyes>().First();
        var other = Instances.Create(w.World.Content.LoadTemplate("EnemyWalker"), new Vector3(8, 0, 0), Quaternion.Identity).GetComponent<EnemyController>()!;
        other.Path = enemy.Path;
        w.Host.Frame(2);
        var digest = new BattleDigest(w.World);
        var before = new long[digest.Labels.Count];
        var after = new long[digest.Labels.Count];
        digest.Compute(before);
        // A second look at an unchanged battle reads the same.
        digest.Compute(after);
        Assert.Equal(before, after);

        var user = Core.PlayerSave.GetUser();
        switch (change)
        {
            case "time scale": w.World.Clock.TimeScale = 0.5f; break;
            case "random draw": w.World.Random.Range(0, 10); break;
            case "score": Instances.FindComponent<PointUI>()!.score += 10; break;
            case "coins": Instances.FindComponent<MoneyUI>()!.coins += 3; break;
            case "money": user.Money += 3; break;
            case "level": user.LevelsComplited += 1; break;
            case "hero hurt": hero.ApplyAttack(1f, false, Vector3.Zero); break;
            case "hero moved": hero.Transform.Position += new Vector3(0.25f, 0, 0); break;
            case "enemy moved": enemy.Transform.Position += new Vector3(0, 0, -0.25f); break;
            case "enemy hurt": enemy.ApplyAttack(1f, false, Vector3.Zero); break;
            case "enemy killed": enemy.ApplyAttack(10_000f, false, Vector3.Zero); break;
            // Back in the pool, switched off: no longer on the field, and not a kill.
            case "enemy put away": other.Object.SetActive(false); break;
        }
        digest.Compute(after);

        var moved = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).Select(i => digest.Labels[i]).ToArray();
        if (alone) Assert.Equal(columns.Order(), moved.Order());
        else Assert.Subset(moved.ToHashSet(), columns.ToHashSet());
        if (change == "enemy killed")
        {
            var alive = digest.Labels.ToList().IndexOf("enemies alive");
            Assert.Equal((before[alive] - 1, 1L), (after[alive], after[alive + 1] - before[alive + 1]));
            // Counted once, however many frames see it dead.
            digest.Compute(after);
            Assert.Equal(before[alive + 1] + 1, after[alive + 1]);
        }
    }
}
