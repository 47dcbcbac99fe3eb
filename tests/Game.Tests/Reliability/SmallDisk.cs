using System.Diagnostics;

namespace Game.Tests.Reliability;

/// <summary>
/// A tiny in-memory file system mounted for one test, so a full disk and a read-only folder are real ones.
/// Mounting needs root; where it is refused, the test falls back to failures injected at the file seam.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path, bool mounted)
    {
        Path = path;
        Mounted = mounted;
    }

    public string Path { get; }
    public bool Mounted { get; }

    public static SmallDisk Create(int kilobytes = 64)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var mounted = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        return new SmallDisk(path, mounted);
    }

    /// <summary>Writes a filler file until the disk refuses more; false when there is no small disk to fill.</summary>
    public bool Fill()
    {
        if (!Mounted) return false;
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            for (var i = 0; i < 1_000_000; i++) filler.Write(block);
            filler.Flush();
        }
        catch (IOException) { return true; }
        throw new InvalidOperationException("the small disk never filled up");
    }

    public void Unfill() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    /// <summary>
    /// Remounts the small disk read-only (or back); without one, takes the folder's write permission away,
    /// which holds for anyone but root. False when neither can make the folder refuse writes.
    /// </summary>
    public bool MakeReadOnly(bool readOnly)
    {
        if (Mounted) return Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return false;
        File.SetUnixFileMode(Path, readOnly
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        return true;
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        if (Mounted) Run("umount", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
