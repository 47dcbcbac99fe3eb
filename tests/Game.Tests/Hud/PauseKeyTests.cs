/*
 * Checks that the pause panel and the global time scale change together: pausing sets the scale to
 * 0, and leaving the pause puts back the scale that held before. Both tests drive a fresh HUD
 * fixture through real key or button input.
 */
using Engine.Controls;
using Engine.UI;

namespace Game.Tests.Hud;

public class PauseKeyTests
{
    [Fact]
    public void EscapePausesAndASecondEscapeContinues()
    {
        using var f = new BattleHudFixture();
        var panel = f.Find("PausePanel");

        f.Host.Key(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        f.Host.Key(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.PauseButton.Interactable);
    }

    [Fact]
    public void ContinueRestoresTheSlowMotionThatHeldBeforeThePause()
    {
        using var f = new BattleHudFixture();
        // Whatever slowed the game (a hit's pause, a slow perk's moment) holds again after Continue.
        const float slow = 0.4f;
        // 0.4 is neither 0 nor 1, so a Continue that merely reset the scale to 1 would fail here.
        Time.TimeScale = slow;

        f.Host.TapButton("PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        f.Host.TapButton("Continue");

        Assert.Equal(slow, Time.TimeScale);
    }
}
