using Engine.Hosting;
using Engine.Loop;

namespace Launch.Tests;

/// <summary>
/// A run with a frame loop of its own, as the window's is beside the headless one: frames of changing length, no
/// limit but its own, and no quit, save or crash handling of its own. What such a run does at its end is the
/// start-up session's alone.
/// </summary>
internal sealed class OwnLoopHost(WorldOptions options, Action<World>? beforeStart = null) : SessionHost
{
    private const int MaxFrames = 60 * 120;
    private readonly HeadlessHost _host = new(options);

    public override World World => _host.World;
    public override bool WatchesReplays => true;

    public override void BeforeStart() => beforeStart?.Invoke(World);

    public override void RunFrames(Func<bool> stopBeforeFrame)
    {
        for (var i = 0; i < MaxFrames && !World.QuitRequested && !stopBeforeFrame(); i++)
            World.RunHostFrame(i % 2 == 0 ? 1f / 50f : 1f / 70f);
    }

    public override int PlayReplay(ReplayLaunch replay) => throw new InvalidOperationException("the tests watch no recording in this loop");

    public override void Dispose() => _host.Dispose();
}
