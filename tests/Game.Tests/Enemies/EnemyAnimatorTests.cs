/*
 * Checks which animation state an enemy plays, and how fast, when its controller's events fire.
 * Both tests start from Standing(), whose caller must dispose the arena; its 1000-second cool-down
 * keeps the enemy from striking again by itself.
 */
using System.Numerics;
using Engine.Animation;

namespace Game.Tests.Enemies;

public class EnemyAnimatorTests
{
    /// <summary>An enemy standing in reach of the hero after its one and only strike, its animation back in Idle.</summary>
    private static (EnemyArena arena, EnemyController enemy, Animator anim) Standing()
    {
        var a = new EnemyArena([new(0, 0, 2.5f), new(0, 0, 1)], EnemyArena.MakeProfile(coolDown: 1000, speedAttack: 1.5f));
        var enemy = a.Spawn();
        var anim = enemy.GetComponent<Animator>()!;
        a.Host.RunGameSeconds(1.5f);
        Assert.True(anim.IsInState("Idle"));
        Assert.Single(a.Hero!.Blows);
        return (a, enemy, anim);
    }

    [Theory]
    [InlineData("Attack", 3f)]
    [InlineData("Run", 0.7f)]
    [InlineData("KnockBack", 1f)]
    [InlineData("Stun", 1f)]
    [InlineData("Idle", 1f)]
    public void PlaybackSpeedFollowsTheStateThatPlays(string state, float speed)
    {
        var (a, enemy, anim) = Standing();
        using (a)
        {
            // Attack plays at the profile's 1.5 times this bonus of 2, giving 3. Run takes the 0.7
            // passed as the last argument below, and the other states stay at 1.
            enemy.ActivatedSpeedBonus(2f, 1f, 1000f);
            enemy.SetMoveSpeedParam(0.5f, 1000f, 0.7f);
            anim.Play(state);
            a.Host.Frame();
            Assert.True(anim.IsInState(state));
            Assert.Equal(speed, anim.Speed, 4);
        }
    }

    [Fact]
    public void RunLeavesAStunToFinishAndAStrikeDoesNotRestartAnAttackThatPlays()
    {
        var (a, enemy, anim) = Standing();
        using (a)
        {
            enemy.StunUnit();
            a.Host.Frame();
            enemy.OnRun?.Invoke();
            a.Host.Frame();
            Assert.True(anim.IsInState("Stun"));
            // Long enough for the stun to run out, after which the same OnRun does switch the
            // state.
            a.Host.RunGameSeconds(1.6f);
            Assert.True(anim.IsInState("Idle"));
            enemy.OnRun?.Invoke();
            Assert.True(anim.IsInState("Run"));

            enemy.ApplyAttack(1, true, Vector3.Zero);
            Assert.True(anim.IsInState("KnockBack"));

            enemy.OnAttack?.Invoke();
            // Six frames carry the clip forward; a restart would drop the time below this mark.
            a.Host.Frame(6);
            var into = anim.GetNormalizedTime();
            enemy.OnAttack?.Invoke();
            a.Host.Frame();
            Assert.True(anim.IsInState("Attack"));
            Assert.True(anim.GetNormalizedTime() > into);
        }
    }
}
