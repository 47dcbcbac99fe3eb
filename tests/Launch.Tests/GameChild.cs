using System.Diagnostics;

namespace Launch.Tests;

/// <summary>This test assembly run as a program is the game's own start, headless (tests have no window).</summary>
public static class GameChild
{
    // A child told --parallel runs its campaigns in workers as the game does; others play in this process.
    public static int Main(string[] args) =>
        GameEntry.Run(args, _ => throw new InvalidOperationException("the tests have no window"), startsWorkers: args.Contains("--parallel"));

    /// <summary>Starts the game in a process of its own with <paramref name="args"/>; output is collected.</summary>
    public static Running Start(params string[] args) => Start(_ => { }, args);

    /// <summary>As <see cref="Start(string[])"/>, with the process's start (its environment, its folder) adjusted first.</summary>
    public static Running Start(Action<ProcessStartInfo> adjust, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        adjust(info);
        if (Path.GetFileNameWithoutExtension(info.FileName) != "dotnet") info.FileName = "dotnet";
        info.ArgumentList.Add(typeof(GameChild).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new Running(Process.Start(info)!);
    }

    public sealed class Running : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        /// <summary>Waits until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
        public bool WaitFor(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                Thread.Sleep(20);
            }
            return true;
        }

        /// <summary>The exit code, once the process ended within <paramref name="seconds"/>; null if it did not.</summary>
        public int? Exit(double seconds)
        {
            if (!Process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
            Process.WaitForExit(); // the output's last lines
            return Process.ExitCode;
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
