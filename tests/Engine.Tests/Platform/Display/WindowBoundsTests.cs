using Engine.Platform;

namespace Engine.Tests.Platform;

public class WindowBoundsTests
{
    [Theory]
    [InlineData("10,20,800,600", true)]
    [InlineData("-5,0,1280,720", true)]
    [InlineData("10,20,0,600", false)]
    [InlineData("10,20,800", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData(null, false)]
    // Sizes and places no monitor has: the X library aborts or fails on them.
    [InlineData("0,0,32767,32767", false)]
    [InlineData("0,0,100000,100000", false)]
    [InlineData("0,0,2147483647,2147483647", false)]
    [InlineData("2147483647,-2147483648,800,600", false)]
    [InlineData("-3840,2160,16384,16384", true)]
    public void StoredBoundsReadBackOrAreRefused(string? text, bool ok)
    {
        Assert.Equal(ok, WindowBounds.TryParse(text, out var b));
        if (ok) Assert.Equal(text, b.ToString());
    }

    [Theory]
    [InlineData(100, 50, 800, 600, 100, 50, 800, 600)]       // fits as it is
    [InlineData(3000, 2000, 800, 600, 1120, 480, 800, 600)]  // off a monitor that is gone: moved back on
    [InlineData(0, 0, 4000, 3000, 0, 0, 1920, 1080)]         // larger than the screen: shrunk to it
    [InlineData(-50, 10, 100, 100, 0, 10, 320, 240)]         // below the minimum: grown to it
    public void StoredBoundsAreFittedToTheScreen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowBounds(x, y, w, h).FitTo(1920, 1080, 320, 240);
        Assert.Equal(new WindowBounds(ex, ey, ew, eh), fit);
    }

    [Theory]
    // No stored window: the default shrinks to the screen less the desktop's panels, keeping its shape, centred.
    [InlineData(false, 0, 0, 0, 0, 1024, 768, 0, 56, 1024, 576)]
    [InlineData(false, 0, 0, 0, 0, 1920, 1080, 320, 140, 1280, 720)]
    [InlineData(false, 0, 0, 0, 0, 800, 600, 0, 35, 800, 450)]
    // A stored window is fitted to the same area.
    [InlineData(true, 500, 400, 1280, 720, 1024, 768, 0, 0, 1024, 688)]
    [InlineData(true, 30, 40, 800, 500, 1024, 768, 30, 40, 800, 500)]
    // An unknown screen keeps what there is.
    [InlineData(false, 0, 0, 0, 0, 0, 0, 0, 0, 1280, 720)]
    [InlineData(true, 30, 40, 2000, 1500, 0, 0, 30, 40, 2000, 1500)]
    public void TheFirstWindowFitsTheScreenBeforeItOpens(bool hasStored, int x, int y, int w, int h, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        WindowBounds? stored = hasStored ? new WindowBounds(x, y, w, h) : null;
        Assert.Equal(new WindowBounds(ex, ey, ew, eh), WindowBounds.Initial(stored, sw, sh, 1280, 720, 320, 240));
    }
}
