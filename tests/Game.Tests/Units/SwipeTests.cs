/*
 * Pins down how mouse, touch and key input become swipe directions. Make supplies a world, a Swipe
 * component and the list its OnSwipe event fills. Each test sends input through the host, whose
 * pointer and key calls run the frames themselves, while touches are queued on the input and need
 * an explicit Frame. The list then shows which swipes were raised and in what order.
 */
using System.Numerics;
using Engine.Controls;

namespace Game.Tests.Units;

public class SwipeTests
{
    private static readonly Vector2 Start = new(600, 300);

    /// <summary>
    /// The component is returned too, for tests that switch it off or read its state. The caller
    /// disposes the world.
    /// </summary>
    private static (GameWorld w, Swipe swipe, List<SwipeType> seen) Make()
    {
        var w = new GameWorld();
        var swipe = new SceneObject("Hero").AddComponent<Swipe>();
        var seen = new List<SwipeType>();
        swipe.OnSwipe += seen.Add;
        w.Host.Frame();
        return (w, swipe, seen);
    }

    /// <summary>
    /// Exactly 125 pixels is not enough, while 125.5 is. On a tie the vertical axis wins, so (150,
    /// 150) is Up and (-150, -150) is Dawn, whereas (200, -199) is still Right by one pixel.
    /// </summary>
    [Theory]
    [InlineData(125, 0, null)]
    [InlineData(125.5f, 0, SwipeType.Right)]
    [InlineData(150, 150, SwipeType.Up)]
    [InlineData(-150, -150, SwipeType.Dawn)]
    [InlineData(-200, 50, SwipeType.Left)]
    [InlineData(200, -199, SwipeType.Right)]
    [InlineData(0, -130, SwipeType.Dawn)]
    public void DragsAreClassifiedByTheirLongerAxis(float dx, float dy, SwipeType? expected)
    {
        var (w, _, seen) = Make();
        using (w)
        {
            w.Host.Drag(Start, Start + new Vector2(dx, dy), steps: 4);
            Assert.Equal(expected == null ? Array.Empty<SwipeType>() : new[] { expected.Value }, seen);
        }
    }

    /// <summary>
    /// The first move already raises Right. The later moves go far beyond the threshold and even
    /// add height, yet raise nothing until the button is pressed anew.
    /// </summary>
    [Fact]
    public void OnePressGivesOneSwipeAndANewPressAnother()
    {
        var (w, _, seen) = Make();
        using (w)
        {
            w.Host.PointerDown(Start);
            w.Host.PointerMove(Start + new Vector2(200, 0));
            w.Host.PointerMove(Start + new Vector2(400, 0));
            w.Host.PointerMove(Start + new Vector2(400, 300));
            w.Host.PointerUp();
            Assert.Equal(new[] { SwipeType.Right }, seen);
            w.Host.Drag(Start, Start + new Vector2(0, 200));
            Assert.Equal(new[] { SwipeType.Right, SwipeType.Up }, seen);
        }
    }

    /// <summary>
    /// A start at (0, 0) counts as no press, so even a 300 pixel drag from there raises nothing.
    /// Tests that want a swipe must therefore start elsewhere, as Start does.
    /// </summary>
    [Fact]
    public void APressAtTheOriginIsNeverTracked()
    {
        var (w, _, seen) = Make();
        using (w)
        {
            w.Host.Drag(Vector2.Zero, new Vector2(300, 0));
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void SwitchedOffDropsTheTrackedPressAndIgnoresKeys()
    {
        var (w, swipe, seen) = Make();
        using (w)
        {
            w.Host.PointerDown(Start);
            swipe.CanSwipe = false;
            w.Host.PointerMove(Start + new Vector2(300, 0));
            w.Host.Key(Key.Right);
            swipe.CanSwipe = true;
            // The button is still held and the pointer is now 600 pixels from Start, so a swipe
            // here would mean that the old press had survived the switch-off.
            w.Host.PointerMove(Start + new Vector2(600, 0));
            w.Host.PointerUp();
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void WithTheMouseHeldItsDragWinsOverATouchInTheSameFrame()
    {
        var (w, _, seen) = Make();
        using (w)
        {
            w.Host.PointerDown(Start);
            // In one frame the mouse drags right while a touch lies far to the left.
            w.World.Input.AddTouch(new Touch(0, Start + new Vector2(-300, 0), TouchPhase.Moved));
            // This call runs the one frame that sees both inputs. Had the touch been used, its
            // offset of -300 would have given Left.
            w.Host.PointerMove(Start + new Vector2(200, 0));
            Assert.Equal(new[] { SwipeType.Right }, seen);
        }
    }

    [Fact]
    public void TouchesBeginAndEndTrackingButMovingOnesDoNot()
    {
        var (w, swipe, seen) = Make();
        using (w)
        {
            var input = w.World.Input;
            input.AddTouch(new Touch(0, Start, TouchPhase.Began));
            w.Host.Frame();
            // Tap holds only for the frame in which the touch began, and the next frame clears it.
            Assert.True(swipe.Tap);
            input.AddTouch(new Touch(0, Start + new Vector2(50, 0), TouchPhase.Moved));
            w.Host.Frame();
            Assert.False(swipe.Tap);
            // The distance is taken from where the touch began, not from its last position: -160
            // passes the threshold.
            input.AddTouch(new Touch(0, Start + new Vector2(-160, 10), TouchPhase.Moved));
            w.Host.Frame();
            Assert.Equal(new[] { SwipeType.Left }, seen);
            // The swipe has ended the tracking, and a touch that merely rests on the screen must
            // not start it again.
            input.AddTouch(new Touch(0, Start, TouchPhase.Stationary));
            w.Host.Frame();
            Assert.False(swipe.IsDraging);
        }
    }

    [Theory]
    [InlineData(Key.Right, SwipeType.Right)]
    [InlineData(Key.W, SwipeType.Up)]
    [InlineData(Key.A, SwipeType.Left)]
    [InlineData(Key.Down, SwipeType.Dawn)]
    public void KeysRaiseTheSameDirections(Key key, SwipeType expected)
    {
        var (w, _, seen) = Make();
        using (w)
        {
            w.Host.Key(key);
            Assert.Equal(new[] { expected }, seen);
        }
    }
}
