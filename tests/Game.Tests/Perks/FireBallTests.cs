using System.Numerics;
using Engine.Physics;
using Game.Tests.Enemies;
using Game.Tests.Hero;
using static Game.Tests.Perks.PerkScene;

namespace Game.Tests.Perks;

public class FireBallTests
{
    private const string Blast = "Blast";
    private const string Cast = "Cast";

    /// <summary>A flying drop: it carries the drop marker and a collider of its own.</summary>
    private sealed class FlyingDrop : DropMarker
    {
    }

    private static EnemyArena Arena() => PerkScene.Arena(w =>
    [
        (PoolTag.FireBall, w.Content.LoadTemplate("FireBallProjectile"), 1),
        (PoolTag.FireBallExplosion, Counted(Blast), 1),
        (PoolTag.FireBallForHero, Counted(Cast), 1),
    ]);

    private static FireBall Perk(float speed, float damage, float distance, float angle) =>
        new() { speed = speed, damage = damage, distance = distance, angle = angle, dhd = new DeathHitDirection() };

    private static void Launch(FireBall perk)
    {
        perk.Init();
        perk.Activate();
    }

    [Fact]
    public void ItFliesThroughTheHeroACorpseAndADropAndBurstsOnTheFirstLiveEnemy()
    {
        using var a = Arena();
        Ground();
        Point("RootMagic", new Vector3(0, 1.3f, 0));
        // The hero's collider sits on an untagged part, as every body's does.
        var hero = PerkScene.HeroAt(new Vector3(0.8f, 0, 0));
        // The collider is a unit box around (0.8, 1.3, 0), on the ball's line, so the ball has to
        // pass through it.
        var chest = new SceneObject("Chest");
        chest.SetParent(hero.Object, keepWorldPose: false);
        chest.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        chest.AddComponent<BoxCollider>().Size = Vector3.One;
        var corpse = Walker(a, new Vector3(2.2f, 0, 0));
        var drop = new SceneObject("Drop");
        drop.Transform.Position = new Vector3(3.8f, 1.3f, 0);
        drop.AddComponent<FlyingDrop>();
        drop.AddComponent<SphereCollider>().Radius = 0.3f;
        var target = Walker(a, new Vector3(6, 0, 0));
        // Sentinels off the line: each would be in the blast had the ball burst early.
        var nearHero = new StandIn(a.Path, new Vector3(0, 0, -2.4f));
        var nearCorpse = new StandIn(a.Path, new Vector3(2.2f, 0, 2.4f));
        // With the burst near (5, 1.3, 0), this one is about sqrt(0.25 + 1.69 + 5.76) = 2.8 away,
        // inside the radius of 3. The next is sqrt(1.69 + 12.96) = 3.8 away, outside it.
        var nearTarget = new StandIn(a.Path, new Vector3(5.5f, 0, 2.4f));
        var farFromTarget = new StandIn(a.Path, new Vector3(5f, 0, 3.6f));
        a.Host.Frame();
        corpse.ApplyAttack(1000f, false, Vector3.Zero);
        a.Host.Frame(2);
        // Death has changed the tag, which confirms that the ball meets a corpse here and not a
        // live enemy.
        Assert.True(corpse.Object.CompareTag("Zombie"));
        var targetHits = Hits(target);

        // Angle 180 points along +X, through hero, corpse and drop to the target at 6. At speed 12
        // the second run below is enough to get there.
        Launch(Perk(speed: 12, damage: 30, distance: 3, angle: 180));
        // Kept from now on because the burst deactivates the ball, and that is checked on this
        // same object.
        var ball = a.World.Objects.Single(o => o.GetComponent<FireBallMagic>() != null);
        a.Host.RunGameSeconds(1f);

        Assert.Equal(1, Spawns(a.World, Blast));
        var at = Copy(a.World, Blast).Transform.Position;
        // The ball bursts on touching the target's body, so short of its centre at 6.
        Assert.InRange(at.X, 4.6f, 5.4f);
        Assert.Equal(1.3f, at.Y, 3);
        Assert.False(ball.ActiveSelf);
        Assert.Equal([30f], targetHits);
        Assert.Equal([30f], nearTarget.Hits);
        Assert.Empty(farFromTarget.Hits);
        Assert.Empty(nearHero.Hits);
        Assert.Empty(nearCorpse.Hits);
        Assert.True(drop.ActiveSelf);
        Assert.Equal(1, Spawns(a.World, Cast));
    }

    [Fact]
    public void TheBlastHitsEveryEnemyWithinItsRadiusInThreeDimensionsTheLimitIncluded()
    {
        using var a = Arena();
        Ground();
        // Launched touching the ground with no speed, it bursts exactly at its launch point.
        Point("RootMagic", Vector3.Zero);
        // The radius is 3, and 1 + 4 + 4 = 9 meets it exactly, so the limit counts as a hit. With
        // 2.01 the sum is 9.04 and the enemy is missed. Counting height is what makes these two
        // cases work.
        var cases = new (Vector3 at, bool hit)[]
        {
            (new(3, 0, 0), true),
            (new(0, 0, -3), true),
            (new(1, 2, 2), true),          // 3 away, partly above
            (new(3.01f, 0, 0), false),
            (new(1, 2, 2.01f), false),
            (new(-2, 0, 1), true),         // behind, on any path
        };
        // Built in the order of the cases, because the loop below pairs them by index.
        var enemies = cases.Select(c => new StandIn(a.Path, c.at)).ToList();
        a.Host.Frame();

        Launch(Perk(speed: 0, damage: 25, distance: 3, angle: 90));
        a.Host.Frame(3);

        Assert.Equal(Vector3.Zero, Copy(a.World, Blast).Transform.Position);
        for (var i = 0; i < cases.Length; i++)
            Assert.True(cases[i].hit ? enemies[i].Hits.SequenceEqual([25f]) : enemies[i].Hits.Count == 0,
                $"enemy at {cases[i].at}: hits [{string.Join(", ", enemies[i].Hits)}]");
    }

    [Fact]
    public void AnEnemyAlreadyDyingInTheBlastDiesAndScoresOnce()
    {
        using var a = Arena();
        Ground();
        Point("RootMagic", new Vector3(0, 0.2f, 0));
        var dying = Walker(a, new Vector3(1, 0, 0));
        var other = Walker(a, new Vector3(0, 0, -1.5f));
        a.Host.Frame();
        var deaths = new Dictionary<EnemyController, int> { [dying] = 0, [other] = 0 };
        // The loop variable is new on each pass, so each handler counts its own enemy's deaths.
        foreach (var enemy in deaths.Keys.ToList()) enemy.OnDeath += () => deaths[enemy]++;

        // A swipe kills it; in the same frame the fireball bursts while its body still counts as an enemy.
        dying.ApplyAttack(1000f, false, Vector3.Zero);
        Launch(Perk(speed: 0, damage: 500, distance: 3, angle: 90));
        a.Host.RunGameSeconds(0.5f);

        Assert.Equal(1, Spawns(a.World, Blast));
        Assert.Equal(1, deaths[dying]);
        // The second enemy's death proves that the blast landed, so the single death above isn't
        // due to a blast that missed.
        Assert.Equal(1, deaths[other]);
    }

    /// <summary>
    /// The turn is the angle less 90 degrees: 90 leaves forward at +Z, 180 turns it to +X, 0 to -X,
    /// and 135 halfway between +Z and +X, where both parts are 0.7071.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(180f, 1f, 0f)]
    [InlineData(135f, 0.70710677f, 0.70710677f)]
    public void TheDirectionTurnsTheForwardAxisByTheAngleLessNinetyAboutUp(float angle, float x, float z)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, FireBall.Direction(angle));
        Assert.Equal(x, forward.X, 5);
        Assert.Equal(0f, forward.Y, 5);
        Assert.Equal(z, forward.Z, 5);
    }

    [Fact]
    public void AtTimeScaleZeroTheBallStandsStillAndAtHalfItFliesHalfAsFar()
    {
        using var a = Arena();
        // High up and with no ground in the scene, so nothing ends the flight while it is
        // measured.
        Point("RootMagic", new Vector3(0, 5, 0));
        Launch(Perk(speed: 6, damage: 1, distance: 1, angle: 90));
        var ball = a.World.Objects.Single(o => o.GetComponent<FireBallMagic>() != null);
        a.Host.Frame();
        var start = ball.Transform.Position.Z;

        Time.TimeScale = 0f;
        a.Host.Frame(30);
        Assert.Equal(start, ball.Transform.Position.Z);
        Time.TimeScale = 0.5f;
        a.Host.Frame(60);
        // 60 frames of 1/60 s at half time are 0.5 s, and 6 * 0.5 = 3 units.
        Assert.Equal(start + 3f, ball.Transform.Position.Z, 3);
    }
}
