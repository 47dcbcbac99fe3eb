/*
 * Checks how slow and stun perks act on enemies near the hero: which use wins, how far it reaches,
 * and who owns the effect object hung on an enemy. Make builds either perk from the same numbers,
 * so both kinds run through shared assertions. Arena sets the enemies' speed, the number of pooled
 * enemy effects and how long an effect stays on. The ownership tests shrink that pool to one copy,
 * so repeated uses must reuse it. In each test units are placed and a frame is run before a perk
 * is activated.
 */
using System.Numerics;
using Engine.Navigation;
using Game.Tests.Enemies;
using Game.Tests.Hero;
using static Game.Tests.Perks.PerkScene;

namespace Game.Tests.Perks;

public class SlowAndStunTests
{
    private const string Slowed = "Slowed";
    private const string Stunned = "Stunned";

    private static EnemyArena Arena(float enemySpeed = 0f, int effects = 4, float effectSeconds = 10f) => PerkScene.Arena(_ =>
    [
        (PoolTag.SlowPerkForHero, Counted("SlowCast"), 1),
        (PoolTag.SlowPerkForEnemy, Timed(Slowed, effectSeconds), effects),
        (PoolTag.StunPerkForHero, Counted("StunCast"), 1),
        (PoolTag.StunPerkForEnemy, Timed(Stunned, effectSeconds), effects),
    ], enemySpeed);

    /// <summary>
    /// A stun takes its reach from distance, so its slowDistance is set to 100, which would catch
    /// far enemies if it were used by mistake. The cooldown speed is half the attack speed, so
    /// mixing up the two fails the attack check. The values are set before Init.
    /// </summary>
    private static SlowMove Make(string kind, float move, float attack, float time, float radius)
    {
        SlowMove perk = kind == "stun"
            ? new Stun { distance = radius, slowDistance = 100f }
            : new SlowMove { slowDistance = radius };
        perk.moveSpeed = move;
        perk.attackSpeed = attack;
        perk.coolDawnSpeed = attack / 2;
        perk.timeActivated = time;
        perk.Init();
        return perk;
    }

    /// <summary>
    /// The second use is stronger in the first row and weaker in the second, so neither keeping the
    /// strongest nor multiplying passes: 0.5 then 0.25 must give 0.25, not 0.125. The third row
    /// repeats one kind, with movement rising and attack falling.
    /// </summary>
    [Theory]
    [InlineData("slow", 0.5f, 0.8f, "stun", 0.25f, 0.4f)]
    [InlineData("stun", 0.2f, 0.3f, "slow", 0.6f, 0.9f)]
    [InlineData("slow", 0.5f, 0.8f, "slow", 0.7f, 0.6f)]
    public void ASecondUseReplacesTheFirstRestartsItsTimerAndEverythingComesBackAfterwards(
        string firstKind, float firstMove, float firstAttack, string secondKind, float secondMove, float secondAttack)
    {
        using var a = Arena(enemySpeed: 2f);
        HeroAt(Vector3.Zero);
        var enemy = Walker(a, new Vector3(2, 0, 0));
        var agent = enemy.GetComponent<NavAgent>()!;
        a.Host.Frame();
        var first = Make(firstKind, firstMove, firstAttack, time: 2f, radius: 10f);
        var second = Make(secondKind, secondMove, secondAttack, time: 2f, radius: 10f);
        void Expect(float move, float attack)
        {
            // The arena gives the enemy a base speed of 2, so a move factor of 0.25 must leave the
            // agent at 0.5.
            Assert.Equal(2f * move, agent.Speed, 4);
            Assert.Equal(move, enemy.GetMoveSpeedAnimation(), 4);
            Assert.Equal(attack, enemy.GetAttackSpeed(), 4);
        }

        first.Activate();
        a.Host.Frame();
        Expect(firstMove, firstAttack);
        a.Host.RunGameSeconds(1f);
        second.Activate();
        a.Host.Frame();
        Expect(secondMove, secondAttack);
        // The first use would have run out by now; the second's own timer still runs.
        a.Host.RunGameSeconds(1.5f);
        Expect(secondMove, secondAttack);
        // The second use started about 1 s in and lasts 2 s, so it ends near 3 s. The check above
        // falls at about 2.5 s and this one at about 3.1 s.
        a.Host.RunGameSeconds(0.6f);
        Expect(1f, 1f);
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("stun")]
    public void EveryEnemyWithinTheRadiusIsAffectedAndMarkedAndNoOneBeyond(string kind)
    {
        using var a = Arena();
        var hero = HeroAt(Vector3.Zero);
        var heroStuns = 0;
        hero.OnStun += () => heroStuns++;
        // With a radius of 4, enemies at exactly 4 are affected on each axis, height included, and
        // one at 4.01 is not, so the boundary is inclusive.
        var cases = new (Vector3 at, bool affected)[]
        {
            (new(4, 0, 0), true),
            (new(0, 0, -4), true),
            (new(0, 4, 0), true),
            (new(4.01f, 0, 0), false),
            // Within the slowing radius the stun asset also carries, which the stun ignores.
            (new(0, 0, 6), false),
        };
        var enemies = cases.Select(c => new StandIn(a.Path, c.at)).ToList();
        var stuns = enemies.Select(_ => 0).ToArray();
        for (var i = 0; i < enemies.Count; i++)
        {
            // A for loop shares one variable between its lambdas, so without this copy each
            // handler would index with the final value of i, past the end of the array.
            var k = i;
            enemies[i].Controller.OnStun += () => stuns[k]++;
        }
        a.Host.Frame();

        Make(kind, move: 0.5f, attack: 0.5f, time: 3f, radius: 4f).Activate();

        var effect = kind == "stun" ? Stunned : Slowed;
        for (var i = 0; i < cases.Length; i++)
        {
            var enemy = enemies[i].Controller;
            var label = $"enemy at {cases[i].at}";
            // Comparing two booleans checks both directions: affected enemies must have the speed,
            // and the others must not.
            Assert.True((enemy.GetMoveSpeedAnimation() == 0.5f) == cases[i].affected, label);
            Assert.True(enemy.Object.Children.Any(c => c.Name == effect && c.ActiveSelf) == cases[i].affected, label);
            Assert.Equal(kind == "stun" && cases[i].affected ? 1 : 0, stuns[i]);
        }
        // A stun also raises the hero's own stun event once, however many enemies it catches; a
        // slow raises none.
        Assert.Equal(kind == "stun" ? 1 : 0, heroStuns);
        Assert.Equal(1, Spawns(a.World, kind == "stun" ? "StunCast" : "SlowCast"));
    }

    [Fact]
    public void AnEffectHandedToAnotherEnemyIsLeftAloneWhenTheFirstDiesAndGoesWithTheSecond()
    {
        // One copy forces both enemies to share it, and its 0.5 s life lets it switch off before
        // the second use.
        using var a = Arena(effects: 1, effectSeconds: 0.5f);
        var hero = HeroAt(new Vector3(0, 0, 0));
        var first = Walker(a, new Vector3(2, 0, 0));
        var second = Walker(a, new Vector3(8, 0, 0));
        a.Host.Frame();
        var perk = Make("slow", move: 0.5f, attack: 0.5f, time: 1f, radius: 3f);

        perk.Activate();
        var copy = Copy(a.World, Slowed);
        Assert.Same(first.Object, copy.Parent);
        a.Host.RunGameSeconds(0.6f);
        // After 0.6 s the effect is off but still a child of the first enemy, the state from which
        // it is handed on.
        Assert.False(copy.ActiveSelf);
        Assert.Same(first.Object, copy.Parent);

        // From here the first enemy is 6 units away, outside the radius of 3, so the perk reaches
        // just the second.
        hero.Transform.Position = new Vector3(8, 0, 0);
        perk.Activate();
        Assert.Same(second.Object, copy.Parent);
        Assert.True(copy.ActiveSelf);

        // The first enemy once held the copy, so its death must not detach or switch off what now
        // belongs to the second.
        first.ApplyAttack(1000f, false, Vector3.Zero);
        Assert.Same(second.Object, copy.Parent);
        Assert.True(copy.ActiveSelf);

        second.ApplyAttack(1000f, false, Vector3.Zero);
        Assert.Null(copy.Parent);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void RepeatedUsesOnOneEnemyLeaveOneDeathHandlerPerEffectCopy()
    {
        using var a = Arena(effects: 1);
        HeroAt(Vector3.Zero);
        var enemy = Walker(a, new Vector3(2, 0, 0));
        a.Host.Frame();
        // The enemy may already have death handlers, so the count is compared with this baseline.
        // Five uses that each added a handler would give before + 5.
        var before = enemy.OnDeath.Count;
        var perk = Make("stun", move: 0.5f, attack: 0.5f, time: 1f, radius: 3f);

        for (var i = 0; i < 5; i++) perk.Activate();

        Assert.Equal(before + 1, enemy.OnDeath.Count);
    }
}
