/*
 * Feeds pad buttons and stick positions into the world's input and checks that they act like the
 * keyboard: swipes, perk buttons and pause. Listen collects the hero's swipes, while Press and
 * Stick change the input and run frames so the game sees the change. Input keeps its last value,
 * so a stick stays pushed until the next Stick call.
 */
using System.Numerics;
using Engine.Controls;
using Engine.UI;
using Game.Tests.Hud;

namespace Game.Tests.Units;

public class GamepadTests
{
    /// <summary>
    /// The returned list goes on filling as swipes happen, so call this before the input under
    /// test.
    /// </summary>
    private static List<SwipeType> Listen(BattleHudFixture f)
    {
        var seen = new List<SwipeType>();
        f.Hero.GetComponent<Swipe>()!.OnSwipe += seen.Add;
        return seen;
    }

    /// <summary>
    /// Down and up each get a frame of their own; set within one frame, the press would be over
    /// before the game looked.
    /// </summary>
    private static void Press(BattleHudFixture f, PadButton button)
    {
        f.Game.World.Input.SetPadButton(button, true);
        f.Host.Frame();
        f.Game.World.Input.SetPadButton(button, false);
        f.Host.Frame();
    }

    private static void Stick(BattleHudFixture f, float x, float y, int frames = 2)
    {
        f.Game.World.Input.SetLeftStick(new Vector2(x, y));
        f.Host.Frame(frames);
    }

    [Theory]
    [InlineData(PadButton.DPadRight, SwipeType.Right)]
    [InlineData(PadButton.DPadUp, SwipeType.Up)]
    [InlineData(PadButton.DPadLeft, SwipeType.Left)]
    [InlineData(PadButton.DPadDown, SwipeType.Dawn)]
    public void TheDPadStrikesLikeTheArrowKeys(PadButton button, SwipeType direction)
    {
        using var f = new BattleHudFixture();
        var seen = Listen(f);
        Press(f, button);
        Assert.Equal(new[] { direction }, seen);
    }

    [Fact]
    public void AFlickOfTheStickStrikesOnceAndMustComeBackBeforeTheNext()
    {
        using var f = new BattleHudFixture();
        var seen = Listen(f);

        Stick(f, 0.5f, 0.1f);     // not far enough
        Stick(f, 0.9f, 0.2f, 10); // held: one strike
        Stick(f, 0.4f, 0.1f);     // eased off, not back to rest: still none
        Stick(f, 0.95f, 0f);
        Stick(f, 0f, 0f);
        Stick(f, -0.1f, -0.8f);
        Stick(f, 0f, 0f);
        // Both parts are 0.7 in size, and the expected swipe is Up, not Left.
        Stick(f, -0.7f, 0.7f);    // a tie is vertical, as for drags

        Assert.Equal(new[] { SwipeType.Right, SwipeType.Dawn, SwipeType.Up }, seen);
    }

    [Theory]
    [InlineData(PadButton.FaceDown, 1)]
    [InlineData(PadButton.FaceRight, 2)]
    [InlineData(PadButton.FaceLeft, 3)]
    public void TheFaceButtonsPressThePerkButtonsLikeTheNumberKeys(PadButton button, int slot)
    {
        // At level 3 all three slots start ready, as the next check confirms.
        using var f = new BattleHudFixture(u => u.CurrentHero.Level = 3);
        ButtonPerk Slot(int i) => f.Find<ButtonPerk>($"SkillsPanel/Slot{i}/Perk");
        Assert.All(new[] { 1, 2, 3 }, i => Assert.True(Slot(i).IsReady));

        Press(f, button);

        // A used perk is cooling down, so only the pressed slot stops being ready.
        for (var i = 1; i <= 3; i++) Assert.Equal(i != slot, Slot(i).IsReady);
        // Not through the pause panel that covers them.
        Press(f, PadButton.Start);
        Press(f, PadButton.FaceUp);
        // Picks a slot that is still ready. If the press got through the panel, the count below
        // would be 1 and not 2.
        Press(f, button == PadButton.FaceDown ? PadButton.FaceRight : PadButton.FaceDown);
        Assert.Equal(2, new[] { 1, 2, 3 }.Count(i => Slot(i).IsReady));
    }

    [Fact]
    public void StartPausesLikeEscapeAndAStickHeldThroughThePauseDoesNotStrikeAfterIt()
    {
        using var f = new BattleHudFixture();
        var seen = Listen(f);
        Press(f, PadButton.Start);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Find("PausePanel").ActiveSelf);

        // The stick is pushed during the pause and still held after Continue. It must return to
        // rest before it can strike.
        Stick(f, 1f, 0f);
        f.Host.TapButton("Continue");
        f.Host.Frame(3);
        Assert.Empty(seen);
        Stick(f, 0f, 0f);
        Stick(f, 1f, 0f);
        Assert.Equal(new[] { SwipeType.Right }, seen);
    }
}
