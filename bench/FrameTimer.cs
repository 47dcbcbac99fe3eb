/*
 * Plays a steady crowd of each size in turn and measures it frame by frame: milliseconds, bytes
 * allocated on this thread and garbage collections. The warm-up runs inside BenchWorld.Crowd, so
 * the baselines taken after it leave it out. Counters are read before each frame and subtracted
 * after it, and the sums become one Markdown table row per size on standard output, while notes on
 * long frames go to standard error. One optional AllocationSampler serves all the sizes and prints
 * its totals at the end.
 */
using System.Diagnostics;
using System.Globalization;
using TestSupport;

namespace Bench;

/// <summary>
/// Times each battle frame of a steady crowd on its own, for the median and the slow tail that a
/// benchmark's mean hides, and counts the bytes the frames allocate.
/// "pile" is the crowd of 1,000 from its first enemy on, walking, dying and piling for 60 s: frames 1000 --frames 3600 --warm-up 0.
/// </summary>
public static class FrameTimer
{
    /// <summary>
    /// Needs frames to be at least 1, since the longest frame and the percentiles are read from an
    /// array of that length. An empty list of sizes means 10, 100 and 500.
    /// </summary>
    public static int Run(IReadOnlyList<int> enemies, int frames, bool allocTypes, float warmUp = 20f)
    {
        var sizes = new List<int>(enemies);
        AllocationSampler? sampler = allocTypes ? new AllocationSampler() : null;
        if (sizes.Count == 0) sizes.AddRange(new[] { 10, 100, 500 });
        // A quiet frame: see CrowdBattle.Quiet. The physics library's own allocations are counted apart.
        Console.WriteLine("| Live enemies | Median ms | p99 ms | Max ms | Bytes per frame (mean) | Quiet frames | Bytes per quiet frame (mean) | Quiet frames that allocated | Of which in Jitter2's step (B per quiet frame, frames) | Collections 0/1/2 | Kills |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            // Disposed at the end of each pass, so the next size starts on a new world and data
            // folder.
            using var crowd = BenchWorld.Crowd(size, warmUpSeconds: warmUp);
            var times = new double[frames];
            var quiet = 0;
            var allocatingQuiet = 0;
            long bytes = 0;
            long quietBytes = 0;
            // The warm-up already killed enemies; the row shows only kills beyond this count.
            var kills = crowd.Killed;
            var sw = new Stopwatch();
            long libraryQuiet = 0;
            var libraryFrames = 0;
            var quietSizes = new Dictionary<long, int>();
            var slow = new List<(double ms, int frame, int gc0, int gc1, int gc2, int live, int died, int made)>();
            // Switched on only around the timed frames, so building and warming up the next crowd
            // adds nothing to the samples.
            if (sampler != null) sampler.On = true;
            // A collection of a higher generation also counts for the lower ones, so the three
            // figures overlap and must not be added up.
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            for (var f = 0; f < frames; f++)
            {
                var spawned = crowd.Spawned;
                var deaths = crowd.Deaths;
                var library = crowd.LibraryBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                sw.Restart();
                crowd.Frame();
                sw.Stop();
                if (sw.Elapsed.TotalMilliseconds > 50)
                    slow.Add((sw.Elapsed.TotalMilliseconds, f, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, crowd.Live, crowd.Deaths - deaths, crowd.Spawned - spawned));
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += used;
                // Read after the frame has run, so it judges the frame just measured.
                if (crowd.Quiet)
                {
                    var inLibrary = crowd.LibraryBytes - library;
                    quiet++;
                    quietBytes += used;
                    libraryQuiet += inLibrary;
                    if (inLibrary > 0) libraryFrames++;
                    if (used > 0) allocatingQuiet++;
                    // Updated after the frame's bytes were read and before the next frame's
                    // starting value, so the dictionary's own growth is not counted.
                    if (used > 0 && sampler != null) quietSizes[used] = quietSizes.GetValueOrDefault(used) + 1;
                }
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            if (sampler != null)
            {
                sampler.On = false;
                Console.WriteLine("quiet frames by bytes allocated: " + string.Join(", ", quietSizes.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} B x{p.Value}")));
            }
            // Must come before the sort, while an index is still a frame number: index 90 is 1.5 s
            // in at 60 frames a second.
            var longestAt = Array.IndexOf(times, times.Max());
            if (slow.Count > 0)
                Console.Error.WriteLine($"{size} enemies: {slow.Count} frames over 50 ms: " + string.Join(", ", slow.OrderByDescending(x => x.ms).Take(8)
                    .Select(x => $"{x.ms:0} ms at {x.frame / 60.0:0.0} s (collections {x.gc0}/{x.gc1}/{x.gc2}, live {x.live}, died {x.died}, made {x.made})")));
            Console.Error.WriteLine($"{size} enemies: longest frame {times[longestAt]:0.0} ms at {longestAt / 60.0:0.0} s of {frames / 60.0:0.0} s; live at the end {crowd.Live}");
            Array.Sort(times);
            string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
            // Reads the sorted times: of 1800 frames, index 900 is the median, 1782 the p99 and
            // the last one the maximum. Math.Max(1, quiet) makes the means 0.0 rather than a
            // division by zero when no frame was quiet.
            Console.WriteLine($"| {size} | {Ms(times[frames / 2])} | {Ms(times[(int)(frames * 0.99)])} | {Ms(times[^1])} | " +
                              $"{(bytes / (double)frames).ToString("0", CultureInfo.InvariantCulture)} | {quiet} | " +
                              $"{(quietBytes / (double)Math.Max(1, quiet)).ToString("0.0", CultureInfo.InvariantCulture)} | {allocatingQuiet} | " +
                              $"{(libraryQuiet / (double)Math.Max(1, quiet)).ToString("0.0", CultureInfo.InvariantCulture)}, {libraryFrames} | " +
                              $"{GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2} | {crowd.Killed - kills} |");
        }
        sampler?.Print();
        return 0;
    }
}
