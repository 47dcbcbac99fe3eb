/*
 * Checks which animation state the hero plays, how fast, and when the swing's strike reaches an
 * enemy. The tests build a hero in a HeroArena, set him off with a swipe or a direct call, and run
 * a frame before reading the Animator, because state and speed are taken up on a frame. Attacks
 * play at the profile's attack speed times the bonus, and the other states at 1. The strike is an
 * event inside the attack clip, so its expected time is read from the clip.
 */
using System.Numerics;
using Engine.Animation;

namespace Game.Tests.Hero;

public class HeroAnimatorTests
{
    /// <summary>
    /// The length of one step at 60 frames a second, used as the slack for when a strike may land.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each attack reaches only the path that bears its direction's name, so a blow on the test's
    /// enemy shows that the right attack was made.
    /// </summary>
    private static HeroProfile AllDirections(float speed) =>
        HeroArena.Profile(10f, 0f,
            HeroArena.Attack(SwipeType.Right, 1f, speed, ("Right", 1f, 3f)),
            HeroArena.Attack(SwipeType.Up, 1f, speed, ("Up", 1f, 3f)),
            HeroArena.Attack(SwipeType.Left, 1f, speed, ("Left", 1f, 3f)),
            HeroArena.Attack(SwipeType.Dawn, 1f, speed, ("Dawn", 1f, 3f)));

    /// <summary>
    /// Seconds into the clip at normal speed. Single fails if the clip has no strike event or more
    /// than one, as either would make the timing below meaningless.
    /// </summary>
    private static float StrikeTime(Animator anim, string state)
    {
        Assert.True(anim.RuntimeController!.TryFindState(state, out var layer, out var index));
        var clip = anim.RuntimeController.Layers[layer].States[index].Clip;
        return Assert.Single(clip.Events, e => e.Function == "Damageble").Time;
    }

    [Theory]
    [InlineData(SwipeType.Right, "AttackRight")]
    [InlineData(SwipeType.Up, "AttackUp")]
    [InlineData(SwipeType.Left, "AttackLeft")]
    [InlineData(SwipeType.Dawn, "AttackDawn")]
    public void EachDirectionPlaysItsAttackAtTheAttackSpeedAndItsStrikeReachesTheHero(SwipeType direction, string state)
    {
        using var arena = new HeroArena();
        var enemy = arena.Enemy(direction.ToString(), new Vector3(1, 0, 1));
        var hero = arena.Hero(AllDirections(1.5f));
        var anim = hero.GetComponent<Animator>()!;
        hero.ActivatedSpeedBonus(2f, 1f, 100f);
        var strike = StrikeTime(anim, state);
        var start = Time.GameTime;

        HeroArena.Swipe(hero, direction);
        arena.Host.Frame();

        // The hash covers the full path, so the layer's name has to stand before the state's.
        Assert.Equal(Animator.StringToHash("Base Layer." + state), anim.GetCurrentStateFullPathHash());
        // The profile's 1.5 times the bonus of 2.
        Assert.Equal(3f, hero.GetAttackSpeed(), 4);
        Assert.Equal(3f, anim.Speed, 4);
        Assert.True(arena.Host.RunUntil(() => enemy.Hits.Count > 0, 120));
        // At speed 3 an event 0.6 s into the clip is due after 0.2 s. It can fire only on a frame,
        // so it may come up to one frame late, with a little more for rounding.
        Assert.InRange(enemy.HitTimes[0] - start, strike / 3f, strike / 3f + Frame + 1e-3f);
        Assert.Equal(new[] { 10f }, enemy.Hits);

        Assert.True(arena.Host.RunUntil(() => anim.IsInState("Idle"), 120));
        // The speed is put back on a frame, so one more is run after Idle is reached.
        arena.Host.Frame();
        Assert.Equal(1f, anim.Speed);
    }

    [Fact]
    public void ABoostThatStartsMidAttackSpeedsThePlaybackFromTheNextFrame()
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(AllDirections(1.5f));
        var anim = hero.GetComponent<Animator>()!;

        HeroArena.Swipe(hero, SwipeType.Left);
        arena.Host.Frame();
        Assert.Equal(1.5f, anim.Speed, 4);
        hero.ActivatedSpeedBonus(2f, 1f, 100f);
        // Still the old speed, as the bonus call does not touch the animator; the next frame takes
        // it from 1.5 to 3.
        Assert.Equal(1.5f, anim.Speed, 4);
        arena.Host.Frame();
        Assert.Equal(3f, anim.Speed, 4);
    }

    [Theory]
    [InlineData("KnockBack")]
    [InlineData("Death")]
    [InlineData("WeaponLenght")]
    [InlineData("SlowPerk")]
    [InlineData("Stun")]
    [InlineData("FireBall")]
    [InlineData("Idle")]
    public void TheHerosEventsPlayTheirStatesAtNormalSpeed(string state)
    {
        using var arena = new HeroArena();
        var hero = arena.Hero(AllDirections(1.5f));
        var anim = hero.GetComponent<Animator>()!;
        hero.OnChangeHp += _ => { };
        hero.ActivatedSpeedBonus(2f, 1f, 100f);
        // Starting from a boosted swing at speed 3 makes the final check for 1 mean something, as
        // an idle hero would have that speed already.
        HeroArena.Swipe(hero, SwipeType.Up);
        arena.Host.Frame();

        switch (state)
        {
            // A blow knocks him back once the swing has struck (before, it leaves the swing alone).
            case "KnockBack":
                Assert.True(arena.Host.RunUntil(() => !hero.StrikePending, 30));
                // The strike is over but the swing still plays, so the blow has an attack to break
                // off.
                Assert.True(anim.IsInState("AttackUp"));
                hero.ApplyAttack(1f, false, Vector3.Zero);
                break;
            case "Death": hero.ApplyAttack(100f, false, Vector3.Zero); break;
            case "WeaponLenght": hero.ActivatedDistanceBonus(1.5f, 5f); break;
            case "SlowPerk": hero.SlowPerkActivated(); break;
            case "Stun": hero.StunUnit(); break;
            case "FireBall": hero.MagicActivated(); break;
            // If nothing listens, this does nothing and the swing plays on, which the state check
            // below catches.
            case "Idle": hero.OnGetHitAnim?.Invoke(); break;
        }
        arena.Host.Frame();

        Assert.True(anim.IsInState(state));
        Assert.Equal(1f, anim.Speed);
    }

    [Fact]
    public void AnAttackRepeatedBeforeItsClipEndsStartsOverAndStrikesAgain()
    {
        using var arena = new HeroArena();
        var enemy = arena.Enemy("Right", new Vector3(1, 0, 0));
        // The cool-down of 0.3 s matches the wait between the two swipes, so the second comes as
        // soon as it is allowed.
        var hero = arena.Hero(HeroArena.Profile(10f, 0f, HeroArena.Attack(SwipeType.Right, 0.3f, 1f, ("Right", 1f, 3f))));

        HeroArena.Swipe(hero, SwipeType.Right);
        arena.Host.RunGameSeconds(0.3f);
        HeroArena.Swipe(hero, SwipeType.Right);
        arena.Host.RunGameSeconds(1f);

        // Had the second swipe let the first clip run on instead of starting it over, its single
        // strike event would have given one hit.
        Assert.Equal(2, enemy.Hits.Count);
    }
}
