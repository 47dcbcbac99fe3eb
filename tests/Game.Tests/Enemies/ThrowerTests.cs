/*
 * Tests enemies that fight with projectiles, first alone in an EnemyArena and then in a whole
 * level played by the bot. In the arena, SpawnThrower registers the test's profile and spawns the
 * enemy, OnThrow hands over the first projectile, and the tests follow it until it hits the hero
 * or is sent back by EnemyProjectile.StrikeBack. The bot test needs no arena: it writes a save,
 * registers a wave of its own, boots the game and waits for the level to be won or lost.
 */
using System.Numerics;
using Engine.Content;
using Engine.Loop;

namespace Game.Tests.Enemies;

/// <summary>The thrower: it stops out of reach, only its projectiles hurt, and a swipe down its road sends them back at it.</summary>
public class ThrowerTests
{
    /// <summary>
    /// At 6 units from the hero and speed 6 a projectile flies for about a second, half the
    /// cool-down, so one has landed before the next is thrown.
    /// </summary>
    private static RangedEnemyProfile Thrower(World world) => new()
    {
        MaxHP = 70, AttackDistance = 6, Damage = 9, CoolDown = 2, SpeedAttack = 1, TimeRegeneration = 0, Regeneration = 0,
        Speed = 3, Points = 35, Projectile = world.Content.LoadTemplate("EnemyRock"), ProjectileSpeed = 6, ThrowHeight = 1.2f, ReturnDamage = 40,
    };

    private static SwipeAttackSettings Swipe(string path, float reach) =>
        new() { SwipeType = SwipeType.Up, Settings = [new SwipeAttackSettings.PathSetting { PathName = path, Damage = 1, AttackDistance = reach }] };

    private static EnemyController SpawnThrower(EnemyArena a)
    {
        // The arena does not replace this profile, so it must be registered before the spawn for
        // the thrower to have the test's numbers.
        a.World.Content.AddAsset("EnemyThrowerProfile", Thrower(a.World));
        return a.Spawn("EnemyThrower");
    }

    [Fact]
    public void ItStopsAtItsDistanceAndOnlyItsProjectileHurtsTheHeroOnArrival()
    {
        using var a = new EnemyArena([new Vector3(0, 0, 14), new Vector3(0, 0, 1.5f)]);
        var thrower = SpawnThrower(a);
        EnemyProjectile? thrown = null;
        ((RangedEnemyController)thrower).OnThrow += p => thrown ??= p;
        // From 14 down to 6 at speed 3 takes under 3 s, so the limit of 20 s is reached only if it
        // never throws.
        Assert.True(a.Host.RunUntil(() => thrown != null, 60 * 20), "nothing was thrown");
        // It stood at its distance, far beyond any swipe's reach, and had not struck the hero itself.
        Assert.InRange(thrower.Transform.Position.Z, 5.5f, 6.5f);
        Assert.Empty(a.Hero!.Blows);
        Assert.True(a.Host.RunUntil(() => a.Hero.Blows.Count > 0, 60 * 5));
        Assert.Equal(9f, a.Hero.Blows[0].damage);
        Assert.False(thrown!.IsAlive);
        Assert.Equal(70f, thrower.Hp);
    }

    [Theory]
    // road, reach: only a swipe down the thrower's road with the projectile within its reach sends it back
    [InlineData("Test", 3f, true)]
    [InlineData("Other", 3f, false)]
    [InlineData("Test", 0.5f, false)]
    public void ASwipeDownItsRoadWhileTheProjectileIsCloseSendsItBackAtTheThrower(string road, float reach, bool back)
    {
        // The swipe is made when the projectile is just under 2.5 units away: inside a reach of 3,
        // outside one of 0.5.
        using var a = new EnemyArena([new Vector3(0, 0, 14), new Vector3(0, 0, 1.5f)]);
        var thrower = SpawnThrower(a);
        EnemyProjectile? thrown = null;
        ((RangedEnemyController)thrower).OnThrow += p => thrown ??= p;
        Assert.True(a.Host.RunUntil(() => thrown != null, 60 * 20));
        Assert.True(a.Host.RunUntil(() => thrown!.Transform.Position.Z < 2.5f, 60 * 5));
        Assert.Equal(back ? 1 : 0, EnemyProjectile.StrikeBack(Vector3.Zero, Swipe(road, reach), 1f));
        // Left alone, the projectile needs about 0.4 s more to reach the hero. The next throw
        // comes 2 s after the first and has its own flight ahead, so no second blow can fall
        // within this time.
        a.Host.RunGameSeconds(1.5f);
        Assert.False(thrown!.IsAlive, $"{thrown.Transform.Position} {thrower.Transform.Position} {thrower.Hp} {a.Hero!.Blows.Count}");
        if (back)
        {
            // ReturnDamage takes 40 of the thrower's 70; the projectile's own damage of 9 plays no
            // part.
            Assert.Equal(30f, thrower.Hp);
            Assert.Empty(a.Hero!.Blows);
            // Sent back once, it is no longer the hero's to strike.
            Assert.True(thrown.IsStruckBack);
            // And it shows: the stone turns the colour of a returned one.
            Assert.Equal(thrown.struckBackColor, thrown.look!.Color);
        }
        else
        {
            Assert.Equal(70f, thrower.Hp);
            Assert.Single(a.Hero!.Blows);
        }
    }

    [Fact]
    public void TheBotBeatsThrowersByStrikingTheirProjectilesBack()
    {
        // The save is written before the game reads it. It starts with one level completed, so
        // winning this one makes the count 2.
        using var w = new GameWorld(seed: 3, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            """{"LevelsComplited":1,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}"""));
        var wave = new Wave { NameWave = "Slingers", SceneName = "Test" };
        foreach (var (time, road) in new[] { (1f, "PathRight"), (1.5f, "PathTop"), (9f, "PathLeft") })
        {
            var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate("EnemyThrower"), TimeSpawn = time };
            slot.SetNameSpawn(road);
            wave.enemyLine.Add(slot);
        }
        var pack = new WavesPack { list = [wave] };
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(pack);
        // The wave configuration has to be in the content before Boot starts the scene its wave
        // names.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot("Test");
            var user = Core.PlayerSave.GetUser();
            var back = 0;
            var hero = () => Instances.FindWithTag("Player")?.GetComponent<HeroController>();
            var over = w.Host.RunUntil(() =>
            {
                // A flag more than a count: it becomes 1 as soon as a returned projectile is seen
                // in flight and stays there, so the check below asks for at least one return.
                foreach (var p in EnemyProjectile.InFlight) if (p.IsStruckBack) back = Math.Max(back, 1);
                // Ends on a win, when the level count rises, or on the hero's death. The hero is
                // looked up anew each time, and while there is none the run simply goes on.
                return user.LevelsComplited > 1 || hero() is { } h && !h.GetLiveHero();
            }, 60 * 120);
            Assert.True(over, "the level neither ended nor was lost");
            // The run also ends on a loss, so the level count is what tells the two apart.
            Assert.True(user.LevelsComplited == 2, "the bot lost to the throwers");
            Assert.Equal(1, back);
        }
        finally
        {
            // The option is static and would otherwise leave the bot playing in tests that run
            // later, even after a failed assertion here.
            LaunchOptions.Autoplay = false;
        }
    }
}
