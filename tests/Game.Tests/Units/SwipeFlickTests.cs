/*
 * Checks swipes that give the component very few frames to see them, and the drag length a swipe
 * needs at several window sizes. Make builds a world with one Swipe and a list that its OnSwipe
 * event fills. The tests then feed pointer or touch input, run frames and compare the list.
 */
using System.Numerics;
using Engine.Controls;

namespace Game.Tests.Units;

public class SwipeFlickTests
{
    private static readonly Vector2 Start = new(600, 300);

    /// <summary>
    /// The screen size is set before the component exists and has its first frame. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static (GameWorld w, List<SwipeType> seen) Make(Vector2? screen = null)
    {
        var w = new GameWorld();
        if (screen is { } s) w.World.Input.ScreenSize = s;
        var swipe = new SceneObject("Hero").AddComponent<Swipe>();
        var seen = new List<SwipeType>();
        swipe.OnSwipe += seen.Add;
        w.Host.Frame();
        return (w, seen);
    }

    /// <summary>
    /// SetPointer moves the pointer without running a frame, so the component first meets the new
    /// position together with the release.
    /// </summary>
    [Fact]
    public void AMouseFlickSeenOnlyAtItsPressAndItsReleaseStrikes()
    {
        var (w, seen) = Make();
        using (w)
        {
            w.Host.PointerDown(Start);
            // The next frame already finds the button up, far to the left.
            w.World.Input.SetPointer(Start + new Vector2(-200, 20));
            w.Host.PointerUp();
            Assert.Equal(new[] { SwipeType.Left }, seen);
        }
    }

    /// <summary>
    /// No Moved phase comes between the two touches, so the swipe has to be worked out from the
    /// Ended position alone.
    /// </summary>
    [Fact]
    public void ATouchFlickEndingInTheFrameAfterItBeganStrikes()
    {
        var (w, seen) = Make();
        using (w)
        {
            w.World.Input.AddTouch(new Touch(0, Start, TouchPhase.Began));
            w.Host.Frame();
            w.World.Input.AddTouch(new Touch(0, Start + new Vector2(10, 180), TouchPhase.Ended));
            w.Host.Frame();
            Assert.Equal(new[] { SwipeType.Up }, seen);
        }
    }

    [Fact]
    public void AShortClickReleasedInPlaceIsNoSwipe()
    {
        var (w, seen) = Make();
        using (w)
        {
            w.Host.PointerDown(Start);
            w.World.Input.SetPointer(Start + new Vector2(30, 0));
            w.Host.PointerUp();
            // The extra frames would reveal a swipe raised late.
            w.Host.Frame(3);
            Assert.Empty(seen);
        }
    }

    /// <summary>
    /// For 1024x768 the ratios are 0.8 and 1.067, their geometric mean is 0.924 and the threshold
    /// about 115.5 pixels, between 112 and 119. For 3840x2160 both ratios are 3, which gives 375.
    /// </summary>
    [Theory]
    // The threshold is 125 pixels at 1280x720 and scales as the interface does (geometric mean of the ratios).
    [InlineData(1280, 720, 120, false)]
    [InlineData(1280, 720, 130, true)]
    [InlineData(1024, 768, 112, false)]
    [InlineData(1024, 768, 119, true)]
    [InlineData(3840, 2160, 360, false)]
    [InlineData(3840, 2160, 390, true)]
    public void TheSwipeThresholdScalesWithTheWindow(int width, int height, float drag, bool strikes)
    {
        var (w, seen) = Make(new Vector2(width, height));
        using (w)
        {
            w.Host.Drag(Start, Start + new Vector2(drag, 0), steps: 4);
            Assert.Equal(strikes, seen.Count == 1);
        }
    }
}
