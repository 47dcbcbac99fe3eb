/*
 * Drives a HeroController inside a HeroArena through swipes, cool-downs, immortality, blows, death
 * and healing. Tests subscribe to the hero's events first, then swipe or strike him, advance game
 * time, and compare what was recorded. A swipe during a cool-down is held in one waiting slot if
 * it falls within the strike buffer, which is why many waits are computed from
 * strikeBuffer.Seconds. Health is reported by OnChangeHp as a fraction of the maximum, here 100.
 */
using System.Numerics;
using Engine.Animation;

namespace Game.Tests.Hero;

public class HeroControllerTests
{
    /// <summary>
    /// One step at 60 frames a second. A cool-down can end between two frames, so the time checks
    /// allow a start up to one step late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Right, Up and Dawn get an attack and Left has none, which the waiting swipe test relies on.
    /// Each path has a factor of 1 and a reach of 3, so a hit costs exactly the given damage.
    /// </summary>
    private static HeroProfile FourWay(float damage = 10f, float profileCoolDown = 0f, float coolDown = 0.8f) =>
        HeroArena.Profile(damage, profileCoolDown,
            HeroArena.Attack(SwipeType.Right, coolDown, 1, ("Right", 1f, 3f)),
            HeroArena.Attack(SwipeType.Up, coolDown, 1, ("Up", 1f, 3f)),
            HeroArena.Attack(SwipeType.Dawn, coolDown, 1, ("Dawn", 1f, 3f)));

    /// <summary>
    /// The returned list fills as attacks start, so call this before the first swipe that should be
    /// seen.
    /// </summary>
    private static List<(SwipeType type, float at)> Starts(HeroController hero)
    {
        var starts = new List<(SwipeType, float)>();
        hero.OnHitAnim += t => starts.Add((t, Time.GameTime));
        return starts;
    }

    /// <summary>
    /// Each path carries its own factor and reach: Right deals 10 * 2 = 20 within 3 units, and Up
    /// deals 10 * 0.5 = 5 within 2. The enemy at distance 4 is out of reach, and the one on Left is
    /// on no path of this swipe.
    /// </summary>
    [Fact]
    public void AStrikeHitsTheEnemiesOnTheSwipesPathsWithThePathDamageTimesTheHerosDamage()
    {
        using var arena = new HeroArena();
        var right = arena.Enemy("Right", new Vector3(2, 0, 0.5f));
        var beyond = arena.Enemy("Right", new Vector3(4, 0, 0));
        var up = arena.Enemy("Up", new Vector3(0, 0, 1.5f));
        var left = arena.Enemy("Left", new Vector3(-1, 0, 0));
        var hero = arena.Hero(HeroArena.Profile(10f, 0f,
            HeroArena.Attack(SwipeType.Right, 0.5f, 1, ("Right", 2f, 3f), ("Up", 0.5f, 2f)),
            HeroArena.Attack(SwipeType.Left, 0.5f, 1, ("Left", 1f, 3f))));

        HeroArena.Swipe(hero, SwipeType.Right);
        arena.Host.RunGameSeconds(0.7f);

        Assert.Equal(new[] { 20f }, right.Hits);
        Assert.Equal(new[] { 5f }, up.Hits);
        Assert.Empty(beyond.Hits);
        Assert.Empty(left.Hits);
        Assert.Equal(1, arena.World.Log.Count("!"));
        Assert.Equal(2, arena.Spawns(HeroArena.EnemyHitFx));
    }

    [Fact]
    public void TwoSwipesInTheCoolDownFireOnlyTheLaterOneOnceWhenItEnds()
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay());
        var buffer = hero.strikeBuffer!.Seconds;
        var starts = Starts(hero);
        var t0 = Time.GameTime;

        HeroArena.Swipe(hero, SwipeType.Right);
        // Brings Up to the opening edge of the buffer; Dawn follows half a buffer later and takes
        // its place in the waiting slot.
        arena.Host.RunGameSeconds(0.8f - buffer);
        HeroArena.Swipe(hero, SwipeType.Up);
        arena.Host.RunGameSeconds(buffer / 2);
        HeroArena.Swipe(hero, SwipeType.Dawn);
        // No settings for Left: it neither attacks nor replaces the waiting swipe.
        HeroArena.Swipe(hero, SwipeType.Left);
        Assert.Equal(SwipeType.Dawn, hero.WaitingSwipe);
        arena.Host.RunGameSeconds(2f);

        Assert.Equal(new[] { SwipeType.Right, SwipeType.Dawn }, starts.Select(s => s.type));
        // With no cool-down running, the attack starts inside the swipe call itself, before
        // another frame passes.
        Assert.Equal(t0, starts[0].at);
        Assert.InRange(starts[1].at - t0, 0.8f - 1e-3f, 0.8f + Frame + 1e-3f);
        Assert.Equal(SwipeType.None, hero.WaitingSwipe);
    }

    [Fact]
    public void ABlowTakenMidSwingDoesNotCutTheSwingShortAndItsStrikeLands()
    {
        using var arena = new HeroArena();
        var right = arena.Enemy("Right", new Vector3(2, 0, 0));
        var hero = arena.Hero(FourWay());

        HeroArena.Swipe(hero, SwipeType.Right);
        // Gets the swing under way first, so the blow arrives during it and before its strike.
        arena.Host.Frame();
        hero.ApplyAttack(1f, false, Vector3.Zero);
        arena.Host.RunGameSeconds(0.7f);

        Assert.Equal(new[] { 10f }, right.Hits);
        // Standing still, the same blow knocks him back.
        hero.ApplyAttack(1f, false, Vector3.Zero);
        Assert.True(hero.GetComponent<Animator>()!.IsInState("KnockBack"));
    }

    /// <summary>
    /// The modifier divides the cool-down of 0.8 s: 2 gives 0.4 s and 0.5 gives 1.6 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(2f, 0.4f)]
    [InlineData(0.5f, 1.6f)]
    public void TheNextAttackWaitsForTheLastAttacksCoolDownRunAtTheBoostsRate(float coolDawnMod, float gap)
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay());
        var starts = Starts(hero);
        hero.ActivatedSpeedBonus(1f, coolDawnMod, 100f);

        HeroArena.Swipe(hero, SwipeType.Up);
        // Within the strike buffer of the moment the cool-down ends.
        arena.Host.RunGameSeconds(gap - hero.strikeBuffer!.Seconds / 2);
        HeroArena.Swipe(hero, SwipeType.Right);
        // Long enough for the waiting swipe to fire even at the slowest rate, and for a wrong
        // third start to show up.
        arena.Host.RunGameSeconds(2.5f);

        Assert.Equal(new[] { SwipeType.Up, SwipeType.Right }, starts.Select(s => s.type));
        Assert.InRange(starts[1].at - starts[0].at, gap - 1e-3f, gap + Frame + 1e-3f);
    }

    [Fact]
    public void TheFirstAttackIsGatedByTheProfileCoolDownCountedFromTheHerosStart()
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay(profileCoolDown: 0.5f));
        var started = Time.GameTime;
        var starts = Starts(hero);

        // Half a buffer before the profile's cool-down ends, so the swipe is kept and nothing has
        // started yet.
        arena.Host.RunGameSeconds(0.5f - hero.strikeBuffer!.Seconds / 2);
        HeroArena.Swipe(hero, SwipeType.Right);
        Assert.Empty(starts);
        arena.Host.RunGameSeconds(1f);

        var at = Assert.Single(starts).at;
        // The counter starts at 0 in the frame the hero first runs, which already adds its frame time.
        Assert.InRange(at - started, 0.5f - Frame - 1e-3f, 0.5f + 1e-3f);
    }

    /// <summary>
    /// The pause reaches the hero through his Swipe component. The arena is built with battle: true
    /// because the test needs its Loop.
    /// </summary>
    [Fact]
    public void PausingTheBattleStopsSwipesAndResumingStartsThemAgain()
    {
        using var arena = new HeroArena(battle: true);
        var hero = arena.Hero(FourWay());
        var swipe = hero.GetComponent<Swipe>()!;

        arena.Loop!.Pause(true);
        Assert.False(swipe.CanSwipe);
        arena.Loop.Pause(false);
        Assert.True(swipe.CanSwipe);
    }

    [Fact]
    public void WhileImmortalBlowsCostNoHealthAndShowNoHitEffectButStillKnockTheHeroBack()
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay());
        var anim = hero.GetComponent<Animator>()!;
        var health = new List<float>();
        hero.OnChangeHp += health.Add;

        hero.ActivatedImmortality(2f);
        Assert.Equal(1, arena.Active(HeroArena.ImmortalFx));
        Assert.False(hero.canSetHit);
        hero.ApplyAttack(30f, false, Vector3.Zero);
        Assert.True(anim.IsInState("KnockBack"));
        Assert.Empty(health);
        Assert.Equal(0, arena.Spawns(HeroArena.HeroHitFx));

        // Just past the two seconds, so the effect must be gone and the next blow must count.
        arena.Host.RunGameSeconds(2.05f);
        Assert.Equal(0, arena.Active(HeroArena.ImmortalFx));
        hero.ApplyAttack(30f, false, Vector3.Zero);
        // A single entry of 0.7 proves that the first blow of 30 was free; had it counted, the
        // health would be 0.4.
        Assert.Equal(new[] { 0.7f }, health);
        Assert.Equal(1, arena.Spawns(HeroArena.HeroHitFx));
    }

    /// <summary>
    /// The second immortality begins at 1.5 s and must last until 3.5 s. The blow at 3.3 s comes
    /// after the first would have ended and still costs nothing; the one at 3.6 s takes 10 of 100.
    /// </summary>
    [Fact]
    public void ASecondImmortalityReplacesTheFirstAndRunsItsFullTime()
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay());
        var health = new List<float>();
        hero.OnChangeHp += health.Add;

        hero.ActivatedImmortality(2f);
        var first = arena.World.FindByName(HeroArena.ImmortalFx)!;
        arena.Host.RunGameSeconds(1.5f);
        hero.ActivatedImmortality(2f);
        var second = arena.World.FindByName(HeroArena.ImmortalFx)!;
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);

        arena.Host.RunGameSeconds(1.8f);
        hero.ApplyAttack(10f, false, Vector3.Zero);
        Assert.Empty(health);
        arena.Host.RunGameSeconds(0.3f);
        hero.ApplyAttack(10f, false, Vector3.Zero);
        Assert.Equal(new[] { 0.9f }, health);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void ABlowToZeroLosesTheLevelAfterTheDeathAnimationStartsAndThenSwipesDoNothing()
    {
        using var arena = new HeroArena(battle: true);
        var hero = arena.Hero(FourWay());
        var anim = hero.GetComponent<Animator>()!;
        hero.OnChangeHp += _ => { };
        var seen = new List<string>();
        // Records the state at the moment of the loss: the death animation is already playing
        // while the tag is still Player. The tag turns to WP afterwards, so listeners can still
        // find the hero by it.
        arena.Loop!.OnLose += () => seen.Add($"lost, dying {anim.IsInState("Death")}, tag {hero.Tag}");
        var starts = Starts(hero);

        hero.ApplyAttack(100f, false, Vector3.Zero);
        // A blow to a hero already dead must not lose the level a second time.
        hero.ApplyAttack(30f, false, Vector3.Zero);

        Assert.Equal(new[] { "lost, dying True, tag Player" }, seen);
        Assert.Equal("WP", hero.Tag);
        Assert.False(hero.GetLiveHero());
        Assert.True(File.Exists(arena.W.RecordPath));
        HeroArena.Swipe(hero, SwipeType.Right);
        arena.Host.RunGameSeconds(1.5f);
        Assert.Empty(starts);
        Assert.Null(Instances.FindWithTag("Player"));
    }

    /// <summary>
    /// A blow of 105 leaves health at -5. Healing 10 ends at 5, a fraction of 0.05, and revives
    /// him; healing 5 ends at exactly 0, which does not count as alive.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 0.05f)]
    [InlineData(5f, 0, 0f)]
    public void HealingFromBelowZeroAnnouncesARevivalOnlyWhenItEndsAboveZero(float heal, int revivals, float fraction)
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(FourWay());
        var health = new List<float>();
        hero.OnChangeHp += health.Add;
        hero.ApplyAttack(105f, false, Vector3.Zero);
        var lives = new List<bool>();
        // Stores whether the hero counts as alive when the event is raised, which reveals its
        // order relative to the health change.
        hero.OnLive += () => lives.Add(hero.GetLiveHero());

        hero.GetHealth(heal);

        // Raised before the health changes.
        Assert.Equal(Enumerable.Repeat(false, revivals), lives);
        Assert.Equal(new[] { -0.05f, fraction }, health.Select(h => MathF.Round(h, 4)));
        // Healing leaves the tag that death gave him, even after a revival.
        Assert.Equal("WP", hero.Tag);
    }
}
