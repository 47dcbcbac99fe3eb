using System.Numerics;
using Engine.Loop;

namespace Engine.Hosting;

/// <summary>
/// Runs the game without a window: fixed frame time, frames as fast as the CPU allows, scripted input.
/// Creating a host makes its world current and clears every static of the engine and the game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldOptions? options = null, float frameTime = 1f / 60f)
    {
        World = new World(options ?? new WorldOptions { LogFile = false });
        World.MakeCurrent(World);
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public IReadOnlyList<string> LogLines => World.Log.Lines;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) World.RunHostFrame(FrameTime);
    }

    /// <summary>Runs frames for this many seconds of real (frame) time.</summary>
    public void RunSeconds(float seconds) => Frame((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until this much scaled game time has passed, or the frame limit is hit.</summary>
    public void RunGameSeconds(float seconds, int maxFrames = 1_000_000)
    {
        var until = World.Clock.Time + seconds - 1e-6;
        for (var i = 0; i < maxFrames && World.Clock.Time < until; i++) World.RunHostFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false when the limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.RunHostFrame(FrameTime);
        }
        return condition();
    }

    // ---- scripted pointer ----

    public void PointerDown(Vector2 at)
    {
        World.Input.SetPointer(at);
        World.Input.SetButton(0, true);
        Frame();
    }

    public void PointerMove(Vector2 to)
    {
        World.Input.SetPointer(to);
        Frame();
    }

    public void PointerUp()
    {
        World.Input.SetButton(0, false);
        Frame();
    }

    /// <summary>Press, move in <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp();
    }

    public void Tap(Vector2 at)
    {
        PointerDown(at);
        PointerUp();
    }

    public void Key(Controls.Key key)
    {
        World.Input.SetKey(key, true);
        Frame();
        World.Input.SetKey(key, false);
        Frame();
    }

    public void Pause(bool paused) => World.NotifyPause(paused);
    /// <summary>As the window gaining or losing the focus.</summary>
    public void Focus(bool focused) => World.NotifyFocus(focused);
    public void Quit() => World.NotifyQuit();

    public void Dispose()
    {
        World.Shutdown();
        World.MakeCurrent(null);
    }
}
