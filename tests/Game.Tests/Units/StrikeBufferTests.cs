using System.Numerics;
using Engine.Controls;
using Game.Tests.Hud;

namespace Game.Tests.Units;

/// <summary>A swipe made while the hero cannot strike yet: kept for the buffer's time and struck as soon as he can, from every kind of input.</summary>
public class StrikeBufferTests
{
    public enum Source { Key, Drag, PadButton, Stick }

    private const float Frame = 1f / 60f;

    private static void Press(BattleHudFixture f, Source source)
    {
        var input = f.Game.World.Input;
        switch (source)
        {
            case Source.Key:
                f.Host.Key(Key.Up);
                break;
            case Source.Drag:
                f.Host.PointerDown(new Vector2(640, 300));
                f.Host.PointerMove(new Vector2(640, 500));
                f.Host.PointerUp();
                break;
            case Source.PadButton:
                input.SetPadButton(PadButton.DPadUp, true);
                f.Host.Frame();
                input.SetPadButton(PadButton.DPadUp, false);
                f.Host.Frame();
                break;
            case Source.Stick:
                input.SetLeftStick(new Vector2(0, 0.9f));
                f.Host.Frame();
                input.SetLeftStick(Vector2.Zero);
                f.Host.Frame();
                break;
        }
    }

    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.Drag)]
    [InlineData(Source.PadButton)]
    [InlineData(Source.Stick)]
    public void AnEarlySwipeStrikesWhenTheCoolDownEndsIfItCameWithinTheBufferAndIsDroppedIfEarlier(Source source)
    {
        using var f = new BattleHudFixture();
        var hero = f.Hero;
        var buffer = f.Game.World.Content.LoadAsset<StrikeBuffer>("StrikeBuffer").Seconds;
        Assert.Same(hero.strikeBuffer, f.Game.World.Content.LoadAsset<StrikeBuffer>("StrikeBuffer"));
        var starts = new List<double>();
        var swipes = new List<double>();
        hero.OnHitAnim += _ => starts.Add(f.Game.World.Clock.Time);
        hero.GetComponent<Swipe>()!.OnSwipe += _ => swipes.Add(f.Game.World.Clock.Time);
        f.Host.RunGameSeconds(2f);

        Press(f, source);
        Assert.Single(starts);
        var coolDown = hero.Params!.GetCoolDown();
        Assert.True(coolDown > buffer + 0.1f, "the shipped cool-down leaves no room for a too-early swipe");

        // Made within the buffer of the end of the cool-down: struck at its end.
        f.Host.RunGameSeconds(coolDown - buffer / 2 - (float)(f.Game.World.Clock.Time - starts[0]));
        Press(f, source);
        Assert.Equal(2, swipes.Count);
        Assert.True(f.Host.RunUntil(() => starts.Count == 2, 120), $"the {source} swipe kept in the buffer never struck");
        Assert.InRange(starts[1] - starts[0], coolDown - 1e-3, coolDown + Frame + 1e-3);

        // Made earlier than the buffer before the hero can strike again: dropped.
        Press(f, source);
        Assert.Equal(3, swipes.Count);
        Assert.True(starts[1] + coolDown - swipes[2] > buffer + Frame);
        f.Host.RunGameSeconds(2 * coolDown);
        Assert.Equal(2, starts.Count);
        Assert.Equal(SwipeType.None, hero.WaitingSwipe);
    }

    [Fact]
    public void TapsWhosePressAndReleaseFallInOneFrameStrikeAsOftenAsHeldPressesAndTheCoolDownAllows()
    {
        var quick = Strikes(latched: true);
        var held = Strikes(latched: false);
        Assert.Equal(held.strikes, quick.strikes);
        // Forty presses 0.28 s apart: every cool-down that ends while presses still come ends in a strike.
        Assert.True(quick.strikes >= (int)(39 * 0.28f / quick.coolDown), $"{quick.strikes} strikes with a cool-down of {quick.coolDown} s");
    }

    private static (int strikes, float coolDown) Strikes(bool latched)
    {
        using var f = new BattleHudFixture();
        var hero = f.Hero;
        var strikes = 0;
        hero.OnHitAnim += _ => strikes++;
        var input = f.Game.World.Input;
        // As the window's input backend reads a tap that began and ended between two frames.
        var latch = new KeyLatch();
        f.Host.RunGameSeconds(2f);
        for (var i = 0; i < 40; i++)
        {
            var frames = (int)MathF.Round(0.28f / Frame);
            for (var k = 0; k < frames; k++)
            {
                // Latched: the press and release both came before this frame's reading. Held: down for 80 ms.
                input.SetKey(Key.Up, latched ? latch.Next(false, k == 0 ? 1 : 0) : k < 5);
                f.Host.Frame();
            }
        }
        return (strikes, hero.Params!.GetCoolDown());
    }
}
