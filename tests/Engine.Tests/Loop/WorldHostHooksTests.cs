/*
 * Checks that World.Start makes its world current and runs the ResetStatics methods, and that Stop
 * clears the current world only if it is the one being stopped.
 */
using Engine.Hosting;
using Engine.Loop;
using Engine.Platform;

namespace Engine.Tests.Loop;

public class WorldHostHooksTests
{
    private static int _resets;

    [ResetStatics]
    private static void CountReset() => _resets++;

    [Fact]
    public void Start_MakesTheWorldCurrentAndClearsStatics_StopLetsItGo()
    {
        // The counter is static and other starts may have raised it, so only growth is checked.
        var before = _resets;
        var world = World.Start(new WorldOptions { LogFile = false });
        try
        {
            Assert.Same(world, World.Current);
            Assert.True(_resets > before);
        }
        finally
        {
            world.Stop();
        }
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void Stop_OnAWorldThatIsNoLongerCurrent_LeavesTheCurrentOneAlone()
    {
        var old = World.Start(new WorldOptions { LogFile = false });
        using var host = new HeadlessHost();

        old.Stop();

        Assert.Same(host.World, World.Current);
    }
}
