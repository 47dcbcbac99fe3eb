using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Startup;

/// <summary>
/// A headless run starts again as a child process with <see cref="CampaignWorkers.HeadlessRuntime"/>: those
/// settings must be in place before the runtime starts, and the window must never get them. The child shares
/// this process's console; signals that stop this one are passed on, so the child saves and ends as it would alone.
/// A run whose environment already names the settings (the child itself, or a caller's own choice) plays here.
/// </summary>
public static class HeadlessRelaunch
{
    private const int SigTerm = 15;
    private const int SigInt = 2;
    private const int SigHup = 1;

    public static bool Wanted() => CampaignWorkers.HeadlessRuntime.All(s => Environment.GetEnvironmentVariable(s.Name) == null);

    /// <summary>Runs this program again with the settings and the same arguments; null when it could not start.</summary>
    public static int? Run(IReadOnlyList<string> args)
    {
        var host = Environment.ProcessPath;
        if (host == null) return null;
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(HeadlessRelaunch).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in CampaignWorkers.HeadlessRuntime) info.Environment[name] = value;
        Process child;
        try
        {
            child = Process.Start(info)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        using (child)
        {
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Pass(c, child, SigTerm));
            using var quit = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Pass(c, child, SigInt));
            using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Pass(c, child, SigHup));
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    // Ctrl-C reaches the whole process group, the child too; a signal sent to this process alone is passed on.
    private static void Pass(PosixSignalContext context, Process child, int signal)
    {
        context.Cancel = true;
        if (signal != SigInt && !child.HasExited) _ = Kill(child.Id, signal);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
