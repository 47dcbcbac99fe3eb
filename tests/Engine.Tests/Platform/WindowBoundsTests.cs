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
}
