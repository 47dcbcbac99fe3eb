/*
 * Plays the tutorial level headlessly, once with nobody swiping and once with scripted drags. The
 * first test makes the hero immortal and logs the blows it takes, then steps frame by frame,
 * following enemies by Serial and killing each some seconds after it comes near, until the profile
 * says the tutorial is complete. What the loop gathered is then checked against the wave's slots,
 * the enemy profiles, the score, the saved record and the analytics file. The second test waits
 * for an enemy near the origin and shows that only drags towards its road kill it.
 */
using System.Numerics;
using Engine.Physics;

namespace Game.Tests.Battle;

public class TutorialWaveTests
{
    /// <summary>The spawned hero, kept alive so the whole wave can be watched; it records every blow it takes.</summary>
    private sealed class Target
    {
        public readonly List<(double time, float damage)> Blows = new();
        public HeroController Hero = null!;
        public Transform Transform => Hero.Transform;
    }

    private static Target PlaceTarget(GameWorld w)
    {
        // Waits for Params as well as the component, so the hero is set up before it is made
        // immortal.
        w.Host.RunUntil(() => Instances.FindComponent<HeroController>()?.Params != null, 10);
        var t = new Target { Hero = Instances.FindComponent<HeroController>()! };
        // Immortality keeps the hero standing for the whole wave, yet OnGetHit must still report
        // each blow, because the cadence check reads Blows.
        t.Hero.ActivatedImmortality(100000);
        t.Hero.OnGetHit += d => t.Blows.Add((w.World.Clock.Time, d));
        return t;
    }

    [Fact]
    public void AFreshProfilePlaysTheTutorialFromItsFirstSpawnToItsWin()
    {
        using var w = new GameWorld();
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        var target = PlaceTarget(w);
        // Nothing here swipes, and the hints would hold the wave at their first road for good.
        Instances.Destroy(Instances.FindComponent<Game.Tutorial.TutorialHints>()!);
        var factory = Instances.FindComponent<EnemyFactory>()!;
        // Zero point of the spawn times checked below. Wave time spent before this reading makes
        // spawns look early, and only 0.02 s of that is tolerated.
        var startTime = w.World.Clock.Time;
        var slots = factory.CurrentWave!.GetSlot().ToList();
        Assert.True(factory.CurrentWave.isTutorial);

        // By serial: a removed enemy's controller may serve a later enemy.
        var seen = new Dictionary<int, (double time, Vector3 at, string path)>();
        var deaths = 0;
        var killedAt = new Dictionary<int, double>();
        var inReach = new Dictionary<int, double>();
        var ragdolls = new List<SceneObject>();
        var enemies = new List<EnemyController>();
        // Each enemy is struck down a while after it first hits the target.
        var guard = 0;
        // The cap of 9000 frames turns a wave that never finishes into failed checks below instead
        // of an endless loop.
        while (!Core.PlayerSave.GetUser().IsTutorComplited && guard++ < 60 * 150)
        {
            w.Host.Frame();
            enemies.Clear();
            Instances.FindComponents(false, enemies);
            foreach (var e in enemies)
            {
                // The first sighting records time, place and path, and subscribes to OnDeath once
                // per serial, so no death is counted twice.
                if (!seen.ContainsKey(e.Serial))
                {
                    seen[e.Serial] = (w.World.Clock.Time - startTime, e.Transform.Position, e.Path!.Object.Name);
                    e.OnDeath += () => deaths++;
                }
                // Only the first moment within 2.5 units is kept, so later movement does not
                // restart the countdown to the kill.
                if (!inReach.ContainsKey(e.Serial) && Vector3.Distance(e.Transform.Position, target.Transform.Position) < 2.5f)
                    inReach[e.Serial] = w.World.Clock.Time;
                // The 5.5 s run from coming within reach, not from the first blow, and must leave
                // time for two blows, which the cadence check needs. killedAt keeps an enemy from
                // being struck again.
                if (e.Object.CompareTag("Enemy") && !killedAt.ContainsKey(e.Serial) && inReach.TryGetValue(e.Serial, out var since) && w.World.Clock.Time - since > 5.5)
                {
                    killedAt[e.Serial] = w.World.Clock.Time;
                    ragdolls.Add(e.Object);
                    e.ApplyAttack(10000, false, new Vector3(0, 0, 1));
                }
            }
        }

        // Spawned at their slots' times on their paths' first points.
        Assert.Equal(slots.Count, seen.Count);
        // Sorted by time, the i-th spawn is paired with the i-th slot, which holds only while the
        // wave lists its slots in time order.
        var ordered = seen.Values.OrderBy(v => v.time).ToList();
        for (var i = 0; i < slots.Count; i++)
        {
            // A slot at 2 s passes when its enemy is seen between 1.98 and 2.05 s.
            Assert.InRange(ordered[i].time, slots[i].TimeSpawn - 0.02, slots[i].TimeSpawn + 0.05);
            Assert.Equal(slots[i].NameSpawn, ordered[i].path);
            Assert.True(Vector3.Distance(slots[i].Spawn!.GetSpawnLine(), ordered[i].at) < 0.6f);
        }
        // They reached the target and struck it at their cadence.
        Assert.NotEmpty(target.Blows);
        var walker = Core.Instance!.Object.World.Content.LoadAsset<EnemyProfile>("EnemyWalkerProfile");
        // Blows are matched by exact damage. The gap equals the cool-down only when both come from
        // the same walker.
        var first = target.Blows.Where(b => b.damage == walker.Damage).Select(b => b.time).Take(2).ToList();
        Assert.Equal(2, first.Count);
        Assert.InRange(first[1] - first[0], walker.CoolDown - 0.03, walker.CoolDown + 0.03);
        // Killed: they scored, fell as ragdolls and the wave ended as a win.
        Assert.Equal(slots.Count, deaths);
        var content = w.World.Content;
        // Profiles are found by name: a prefab called EnemyWalker is scored by EnemyWalkerProfile.
        var points = slots.Sum(s => content.LoadAsset<EnemyProfile>(s.prefab!.Name + "Profile").Points);
        w.Host.RunGameSeconds(0.1f); // the last kill's batch, after the kill's hit-stop
        Assert.Equal(points, Instances.FindComponent<PointUI>()!.GetScore());
        Assert.Equal(1, Core.PlayerSave.GetUser().LevelsComplited);
        Assert.True(Core.PlayerSave.GetUser().IsTutorComplited);
        w.Host.Frame(5);
        // One remaining ragdoll is enough, since others may already have been destroyed.
        Assert.Contains(ragdolls, r => !r.IsDestroyed && r.GetComponentsInChildren<RigidBody>().All(b => !b.IsKinematic));
        Assert.Contains("\"LevelsComplited\":1", File.ReadAllText(w.RecordPath));
        Assert.Contains("\"IsTutorComplited\":true", File.ReadAllText(w.RecordPath));
        w.Host.Quit();
        var lines = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl"));
        // Both reports carry level 0, the fresh profile's count, although the win raises that
        // count to 1.
        Assert.Contains(lines, l => l.Contains("\"name\":\"level_start\"") && l.Contains("\"level_number\":\"0\""));
        Assert.Contains(lines, l => l.Contains("\"name\":\"level_finish\"") && l.Contains("\"level_number\":\"0\"") && l.Contains("\"result\":\"win\""));
    }

    [Fact]
    public void DragsTowardsTheFirstEnemyStrikeItDownOnTheRightRoad()
    {
        using var w = new GameWorld();
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        w.World.Input.ScreenSize = new Vector2(1280, 720);
        EnemyController? enemy = null;
        // The predicate also assigns enemy, so the one found near the origin is the one followed
        // below.
        Assert.True(w.Host.RunUntil(() => (enemy = Instances.FindComponent<EnemyController>()) != null
            && Vector3.Distance(enemy.Transform.Position, Vector3.Zero) < 2.5f, 60 * 30));
        var dead = false;
        enemy!.OnDeath += () => dead = true;
        var centre = new Vector2(640, 360);
        // A wrong direction does nothing to it; right-hand drags strike the right road.
        w.Host.Drag(centre, centre + new Vector2(-300, 0));
        // Gives a strike time to land before dead is read.
        w.Host.RunGameSeconds(0.8f);
        Assert.False(dead);
        // Up to four drags are allowed, and the loop stops at the kill.
        for (var i = 0; i < 4 && !dead; i++)
        {
            w.Host.Drag(centre, centre + new Vector2(300, 0));
            w.Host.RunGameSeconds(0.8f);
        }
        Assert.True(dead);
        Assert.Equal("Right", enemy.Path!.pathName);
    }
}
