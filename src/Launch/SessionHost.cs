using Engine.Loop;

namespace Launch;

/// <summary>
/// What one kind of run brings to the <see cref="StartupSession"/>: the host that made its world, what it shows
/// and its frame loops. Every other step of the start and the end is the session's, in one order for every run.
/// </summary>
public abstract class SessionHost : IDisposable
{
    /// <summary>The world this host made (and made current) from the session's options.</summary>
    public abstract World World { get; }

    /// <summary>A recording given with --replay is watched (its bar, its speeds) rather than played through as fast as it goes.</summary>
    public abstract bool WatchesReplays { get; }

    /// <summary>
    /// Opens what the run shows, once the content passed its check and before the start scene opens. An exit code
    /// (after telling stderr why) when it cannot; null when it is open.
    /// </summary>
    public virtual int? Present() => null;

    /// <summary>Just before the start scene opens, with the launch flags and the recording (if any) in place.</summary>
    public virtual void BeforeStart()
    {
    }

    /// <summary>
    /// The run's frame loop: frames until the game asks to quit, the run's own limit comes or
    /// <paramref name="stopBeforeFrame"/>, asked before each frame, says so. It neither notifies the quit nor saves:
    /// the session does both.
    /// </summary>
    public abstract void RunFrames(Func<bool> stopBeforeFrame);

    /// <summary>Plays the recording the session armed, to its end or until it is left; the exit code.</summary>
    public abstract int PlayReplay(ReplayLaunch replay);

    /// <summary>After the quit's saves: the run's closing lines; an exit code that replaces the usual one, or null.</summary>
    public virtual int? AfterRun() => null;

    public abstract void Dispose();
}
