/*
 * Runs dotnet publish as a child process for one target and judges the result by the exit code and
 * by the executable being there.
 */
using System.Diagnostics;

namespace Release;

/// <summary>The self-contained, single-file build of the game for one platform.</summary>
public static class Publisher
{
    /// <summary>Publishes into <paramref name="output"/>; the build's output goes to <paramref name="log"/>. False when the build failed.</summary>
    public static bool Publish(RepoPaths repo, ReleaseTarget target, bool readyToRun, string output, TextWriter log)
    {
        // An executable left by an earlier run would satisfy the file check at the end, so the
        // folder is emptied first.
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        // ReadyToRun is on only if both the caller and the target allow it.
        foreach (var a in new[]
                 {
                     "publish", repo.DesktopProject, "-c", "Release", "-r", target.Rid, "--self-contained", "true",
                     "-p:PublishSingleFile=true", "-p:DebugType=none",
                     $"-p:PublishReadyToRun={(readyToRun && target.ReadyToRun ? "true" : "false")}",
                     "-o", output, "-nologo", "-v", "quiet",
                 })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        // Both pipes are read while the child runs; waiting first could hang, since a child blocks
        // once a pipe fills up.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        log.Write(stdout.Result);
        log.Write(stderr.Result);
        return process.ExitCode == 0 && File.Exists(Path.Combine(output, target.Executable));
    }
}
