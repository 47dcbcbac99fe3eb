using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Times each battle frame of a steady crowd on its own, for the median and the slow tail that a
/// benchmark's mean hides, and counts the bytes the frames allocate.
/// </summary>
public static class FrameTimer
{
    public static int Run(IReadOnlyList<int> enemies, int frames, bool allocTypes)
    {
        var sizes = new List<int>(enemies);
        AllocationSampler? sampler = allocTypes ? new AllocationSampler() : null;
        if (sizes.Count == 0) sizes.AddRange(new[] { 10, 100, 500 });
        // A quiet frame is one in which no object was made or removed and no enemy died, nor in the frame before:
        // making and removing objects allocates by nature.
        Console.WriteLine("| Live enemies | Median ms | p99 ms | Max ms | Bytes per frame (mean) | Quiet frames | Bytes per quiet frame (mean) | Quiet frames that allocated | Kills |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            using var crowd = new CrowdBattle(size);
            var times = new double[frames];
            var quiet = 0;
            var allocatingQuiet = 0;
            long bytes = 0;
            long quietBytes = 0;
            var kills = crowd.Killed;
            var sw = new Stopwatch();
            var diedBefore = false;
            var quietSizes = new Dictionary<long, int>();
            if (sampler != null) sampler.On = true;
            for (var f = 0; f < frames; f++)
            {
                var spawned = crowd.Spawned;
                var deaths = crowd.Deaths;
                var objects = crowd.World.Objects.Count;
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                crowd.Frame();
                sw.Stop();
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += used;
                // The frame after a death lets the body fall, which builds its parts' physics bodies.
                var died = deaths != crowd.Deaths;
                if (spawned == crowd.Spawned && !died && !diedBefore && objects == crowd.World.Objects.Count)
                {
                    quiet++;
                    quietBytes += used;
                    if (used > 0) allocatingQuiet++;
                    if (used > 0 && sampler != null) quietSizes[used] = quietSizes.GetValueOrDefault(used) + 1;
                }
                diedBefore = died;
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            if (sampler != null)
            {
                sampler.On = false;
                Console.WriteLine("quiet frames by bytes allocated: " + string.Join(", ", quietSizes.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} B x{p.Value}")));
            }
            Array.Sort(times);
            string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
            Console.WriteLine($"| {size} | {Ms(times[frames / 2])} | {Ms(times[(int)(frames * 0.99)])} | {Ms(times[^1])} | " +
                              $"{(bytes / (double)frames).ToString("0", CultureInfo.InvariantCulture)} | {quiet} | " +
                              $"{(quietBytes / (double)Math.Max(1, quiet)).ToString("0.0", CultureInfo.InvariantCulture)} | {allocatingQuiet} | {crowd.Killed - kills} |");
        }
        sampler?.Print();
        return 0;
    }
}
