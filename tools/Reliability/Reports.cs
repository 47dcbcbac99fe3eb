
/*
 * Runs the four reliability trials behind the command line, each taking a count and a seed and
 * returning the exit code: 0 for no fault, 1 otherwise. The two fuzz reports share a pattern: one
 * Random seeded once feeds every input in turn, the checker returns null or a problem, and faults
 * are counted while the loop goes on. Kill and Soak instead hand the work to a runner that reports
 * progress through a callback, and they delete their scratch folder even when the run throws.
 */
namespace Reliability;

/// <summary>The report commands: each runs its trial, prints its figures and the first faults, and says whether any.</summary>
public static class Reports
{
    /// <summary>
    /// Limits what the fuzz reports print, not what they count.
    /// </summary>
    private const int FaultsShown = 10;

    public static int Kill(int kills, int seed)
    {
        var dir = GameHost.NewScratchFolder("kill");
        try
        {
            // The run gets the path of this tool's own assembly, whose Main also serves as the
            // save-loop child.
            var run = new KillRun(typeof(Program).Assembly.Location, seed);
            var trials = run.Run(dir, kills, t =>
            {
                if (t.Problem != null) Console.WriteLine(t);
                else if (t.Index % 100 == 0) Console.WriteLine($"  {t.Index} kills, record at step {t.Stored}");
            });
            var faults = trials.Count(t => t.Problem != null);
            var inside = trials.Count(t => t.KilledInsideASave);
            // A trial with no LastAfter adds zero saves; the sum is a long, so a total over many
            // kills can outgrow an int.
            var saves = trials.Sum(t => (long)((t.LastAfter ?? t.Start) - t.Start));
            Console.WriteLine($"{kills} kills, {inside} of them inside a save, {saves} saves in all; records lost or torn: {faults}");
            return faults == 0 ? 0 : 1;
        }
        finally { Directory.Delete(dir, true); }
    }

    public static int FuzzProfile(int inputs, int seed)
    {
        var random = new Random(seed);
        using var fuzz = new ProfileFuzz();
        var faults = 0;
        for (var i = 1; i <= inputs; i++)
        {
            // One to four mutations. ToList draws them now, before the profile; left lazy, they
            // would be drawn inside Apply, after it, and the same seed would give other inputs.
            var mutations = Enumerable.Range(0, random.Next(1, 5)).Select(_ => ProfileSamples.RandomMutation(random)).ToList();
            var input = RecordMutator.Apply(ProfileSamples.RecordBytes(ProfileSamples.Random(random)), mutations);
            var problem = fuzz.Check(input);
            // The count rises only for a problem, and keeps rising after printing stops. Base64
            // keeps the exact bytes, which may not be printable text.
            if (problem != null && ++faults <= FaultsShown)
                Console.WriteLine($"input {i} ({Convert.ToBase64String(input)}): {problem}");
            if (i % 100_000 == 0) Console.WriteLine($"  {i} inputs: {fuzz.Loaded} loaded, {fuzz.KeptAside} kept aside");
        }
        Console.WriteLine($"{inputs} broken records: {fuzz.Loaded} loaded, {fuzz.KeptAside} kept aside with a fresh profile; faults: {faults}");
        return faults == 0 ? 0 : 1;
    }

    public static int FuzzContent(int runs, int seed)
    {
        var random = new Random(seed);
        using var fuzz = new ContentFuzz();
        var faults = 0;
        for (var i = 1; i <= runs; i++)
        {
            // Arguments are evaluated left to right, so the plain number is drawn before the
            // break; swapping them would change what a seed replays.
            var problem = fuzz.Check(random.Next(), ContentBreak.Random(random));
            if (problem != null && ++faults <= FaultsShown) Console.WriteLine($"run {i}: {problem}");
            if (i % 1000 == 0) Console.WriteLine($"  {i} runs: {fuzz.Passed} passed, {fuzz.Rejected} rejected");
        }
        Console.WriteLine($"{runs} broken content files over {fuzz.Files.Count} files: {fuzz.Passed} still passed the launch check, " +
                          $"{fuzz.Rejected} rejected naming the file; faults: {faults}");
        return faults == 0 ? 0 : 1;
    }

    public static int Soak(int levels, int seed)
    {
        var dir = GameHost.NewScratchFolder("soak");
        try
        {
            var soak = new Soak();
            soak.Run(dir, levels, seed, l =>
            {
                if (l.Index <= 10 || l.Index % 10 == 0)
                    Console.WriteLine($"  level {l.Index}: {(l.Won ? "won" : "lost")}, {l.GameSeconds:0} s of game time, heap {l.HeapBytes / 1024.0 / 1024:0.00} MiB, {l.WallSeconds:0.0} s in");
            });
            foreach (var line in soak.ExceptionLines) Console.WriteLine("exception in the log: " + line);
            if (soak.Stuck != null) Console.WriteLine(soak.Stuck);
            // Soak stores at most 20 exception lines, so the count printed below stops there, but
            // a single one is enough to fail the run.
            var ok = soak.ExceptionLines.Count == 0 && soak.Stuck == null;
            // The heap check needs a level 10 to measure from, so shorter runs pass or fail on
            // exceptions and getting stuck alone. At exactly 10 levels the level is compared with
            // itself and growth is 0.
            if (soak.Levels.Count >= 10)
            {
                var growth = soak.HeapGrowthSince(10);
                Console.WriteLine($"{soak.Levels.Count} levels ({soak.Levels.Count(l => l.Won)} won): heap after level 10 " +
                                  $"{soak.Levels[9].HeapBytes / 1024.0 / 1024:0.00} MiB, after level {soak.Levels.Count} " +
                                  $"{soak.Levels[^1].HeapBytes / 1024.0 / 1024:0.00} MiB ({growth:+0.0%;-0.0%}); exceptions logged: {soak.ExceptionLines.Count}");
                // Shrinking by more than a tenth fails as well as growing. From 20 MiB after level
                // 10, ending at 21 is +5% and passes, while 23 is +15% and fails. The &= keeps an
                // earlier failure.
                ok &= Math.Abs(growth) <= 0.10;
            }
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(dir, true); }
    }
}
