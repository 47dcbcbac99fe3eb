using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// A battle scene loaded the way the game loads it (asynchronously, from the lobby): the frames it takes
/// and the CPU time they cost; in a window each of those frames also lasts at least 1/60 s.
/// </summary>
public static class LoadTimer
{
    public static int Run(int repeats)
    {
        using var bench = new BenchWorld();
        bench.BootInto("Lobby");
        var world = bench.World;
        var times = new List<double>();
        var frames = 0;
        for (var r = 0; r < repeats; r++)
        {
            world.Scenes.LoadNow("Lobby");
            bench.Host.Frame();
            var sw = Stopwatch.StartNew();
            var op = world.Scenes.LoadAsync("LevelVillage");
            frames = 0;
            while (!op.IsDone) { bench.Host.Frame(); frames++; }
            // The frame after the switch runs the new scene's first steps.
            bench.Host.Frame();
            frames++;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var first = times[0];
        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "LevelVillage from the lobby: {0} frames, {1:0.0} ms of CPU (median of {2}; the first load {4:0.0} ms); at 60 fps at least {3:0.0} ms",
            frames, median, repeats, Math.Max(median, frames * 1000.0 / 60), first));
        return 0;
    }
}
