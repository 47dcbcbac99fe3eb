using System.Runtime.InteropServices;

namespace Launch;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (shutdown, Ctrl+C, logout) end the run as a quit does: the runners see
/// <see cref="Received"/> before the next frame, so the profile, the analytics and the battle's replay
/// are written as on any quit. Should that take longer than <see cref="Grace"/>, the process ends anyway.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.8);
    public const int TooSlowExitCode = 1;

    private static volatile string? _received;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly TimeSpan _grace;
    private Timer? _watchdog;

    private QuitSignals(TimeSpan grace)
    {
        _grace = grace;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
    }

    /// <summary>The signal that asked for the quit ("SIGTERM"...), or null.</summary>
    public static string? Received => _received;

    /// <summary>Listens until disposed; a run that is not the player's game (a replay) does not listen.</summary>
    public static QuitSignals Listen() => Listen(Grace);

    /// <summary>As <see cref="Listen()"/> with another grace: a test in the test runner's own process must not end it.</summary>
    internal static QuitSignals Listen(TimeSpan grace)
    {
        _received = null;
        return new QuitSignals(grace);
    }

    /// <summary>Used by tests and by the signal handler: asks the running game to quit.</summary>
    internal void Raise(string name)
    {
        if (_received != null) return;
        _received = name;
        _watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine($"SwipeHero: the quit on {name} took longer than {_grace.TotalSeconds:0.0} s; stopping now");
            Environment.Exit(TooSlowExitCode);
        }, null, _grace, Timeout.InfiniteTimeSpan);
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is being handled ends the process the ordinary way.
        if (_received != null) return;
        context.Cancel = true;
        Raise(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        _watchdog?.Dispose();
        _received = null;
    }
}
