/*
 * Checks HeroMod's timed multipliers without a hero: starting, replacing, freezing and stopping a
 * boost. Make sets up the pool object that the timer runs on. Tests look shortly before and
 * shortly after the expected end, because time moves in whole frames. With no boost running, both
 * multipliers are 1.
 */
namespace Game.Tests.Units;

public class HeroModTests
{
    // The boost timers run on the pool's object, as in a battle scene.
    private static GameWorld Make()
    {
        var w = new GameWorld();
        new SceneObject("Pool").AddComponent<GameObjectPool>();
        w.Host.Frame();
        return w;
    }

    [Fact]
    public void ABoostSetsBothMultipliersAndEndsAfterItsTime()
    {
        using var w = Make();
        var mod = new HeroMod();
        // The duration is the middle argument, between the parameter multiplier and the cool-down
        // multiplier.
        mod.ActivatedBonus(2f, 1f, 3f);
        Assert.Equal((2f, 3f), (mod.HeroParamMod, mod.CoolDawnMod));
        w.Host.RunGameSeconds(0.95f);
        Assert.Equal((2f, 3f), (mod.HeroParamMod, mod.CoolDawnMod));
        w.Host.RunGameSeconds(0.1f);
        Assert.Equal((1f, 1f), (mod.HeroParamMod, mod.CoolDawnMod));
    }

    /// <summary>
    /// The second boost starts at 0.6 s, so it ends at 1.1 s or 3.6 s. Even the short one outlasts
    /// the first timer's end, so a timer left running would be caught.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void ANewBoostReplacesTheRunningOneAndRestartsTheTimer(float secondDuration)
    {
        using var w = Make();
        var mod = new HeroMod();
        mod.ActivatedBonus(2f, 1f, 3f);
        w.Host.RunGameSeconds(0.6f);
        mod.ActivatedBonus(1.5f, secondDuration, 0.5f);
        // Not multiplied with the old values.
        Assert.Equal((1.5f, 0.5f), (mod.HeroParamMod, mod.CoolDawnMod));
        // The first timer would have run out at 1 s; it no longer counts.
        w.Host.RunGameSeconds(secondDuration - 0.05f);
        Assert.Equal((1.5f, 0.5f), (mod.HeroParamMod, mod.CoolDawnMod));
        w.Host.RunGameSeconds(0.1f);
        Assert.Equal((1f, 1f), (mod.HeroParamMod, mod.CoolDawnMod));
    }

    [Fact]
    public void ABoostStandsStillWhileGameTimeIsStopped()
    {
        using var w = Make();
        var mod = new HeroMod();
        mod.ActivatedBonus(2f, 1f, 2f);
        w.Host.RunGameSeconds(0.5f);
        Time.TimeScale = 0;
        // RunSeconds is used because game time stands still here. Afterwards the boost has used
        // 0.5 s, so it holds at 0.95 s and is over at 1.05 s.
        w.Host.RunSeconds(10);
        Assert.Equal(2f, mod.HeroParamMod);
        Time.TimeScale = 1;
        w.Host.RunGameSeconds(0.45f);
        Assert.Equal(2f, mod.HeroParamMod);
        w.Host.RunGameSeconds(0.1f);
        Assert.Equal(1f, mod.HeroParamMod);
    }

    [Fact]
    public void StoppingEndsABoostAtOnceAndANeverBoostedModNeedsNoPool()
    {
        // No pool exists yet, so stopping an idle mod must not reach for one.
        using var w = new GameWorld();
        var idle = new HeroMod();
        idle.StopBonus();
        Assert.Equal((1f, 1f), (idle.HeroParamMod, idle.CoolDawnMod));

        new SceneObject("Pool").AddComponent<GameObjectPool>();
        var mod = new HeroMod();
        mod.ActivatedBonus(4f, 5f, 4f);
        mod.StopBonus();
        Assert.Equal((1f, 1f), (mod.HeroParamMod, mod.CoolDawnMod));
        w.Host.Frame();
        // The stopped timer is gone after a frame instead of waiting out its 5 s.
        Assert.Equal(0, w.World.Routines.Count);
    }
}
