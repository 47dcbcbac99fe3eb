/*
 * Reads the command line, turns the asked-for platform ids into release targets and hands them to
 * ReleaseRun.Make, which builds and checks the packages. The root command's action does the work
 * and its return value is the exit code: one code for a missing repository or any problem, another
 * for an unknown platform. Every id is resolved before the first build starts, so a mistyped one
 * costs no build time.
 */
using System.CommandLine;
using Cli;
using System.Reflection;

namespace Release;

/// <summary>Makes the game's release packages: dotnet run --project tools/Release -c Release -- [--rid RID]... [--out DIR]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rids = new Option<string[]>("--rid")
        {
            Description = $"Platforms to package (default: all of {string.Join(", ", ReleaseTarget.All.Select(t => t.Rid))}); may be repeated",
            AllowMultipleArgumentsPerToken = true,
        };
        var output = new Option<string>("--out") { Description = "Folder the packages are written to", DefaultValueFactory = _ => Path.Combine("artifacts", "release") };
        var noReadyToRun = new Option<bool>("--no-ready-to-run") { Description = "Skip ahead-of-time compilation (a quicker build that starts slower)" };
        var root = CliRunner.Root("Release", "Makes Swipe Hero's release packages: a .tar.gz for Linux, a .zip for Windows, a zipped .app for macOS.");
        root.Options.Add(rids);
        root.Options.Add(output);
        root.Options.Add(noReadyToRun);
        root.SetAction(result =>
        {
            var repo = RepoPaths.Find();
            if (repo == null)
            {
                Console.Error.WriteLine($"Release: run it inside the repository (no {RepoPaths.SolutionFile} above the working folder)");
                return 1;
            }
            var targets = new List<ReleaseTarget>();
            // An absent or empty --rid falls back to all the targets, so from here on the list has
            // at least one entry.
            foreach (var rid in result.GetValue(rids) is { Length: > 0 } asked ? asked : ReleaseTarget.All.Select(t => t.Rid).ToArray())
            {
                if (ReleaseTarget.Find(rid) is not { } target)
                {
                    Console.Error.WriteLine($"Release: no package is made for '{rid}'; choose from {string.Join(", ", ReleaseTarget.All.Select(t => t.Rid))}");
                    Console.Error.WriteLine("Run 'Release --help' to see the options.");
                    return CliRunner.UsageExitCode;
                }
                // Naming a platform twice packages it once: "--rid win-x64 --rid win-x64" leaves
                // one target, in the order first asked for.
                if (!targets.Contains(target)) targets.Add(target);
            }
            var version = Version();
            var problems = new List<string>();
            // The output path is made absolute against the working folder, not the repository root
            // that Find returned. The flag is negated because the option switches compilation off
            // while Make expects it switched on.
            var made = ReleaseRun.Make(repo, version, targets, Path.GetFullPath(result.GetValue(output)!), !result.GetValue(noReadyToRun), Console.Out, problems);
            foreach (var p in problems) Console.Error.WriteLine($"Release: {p}");
            // One failed platform makes the whole run fail, even when archives for the others were
            // made and stay in the output folder.
            if (problems.Count > 0) return 1;
            Console.WriteLine($"Swipe Hero {version}: {made.Count} package{(made.Count == 1 ? "" : "s")} made");
            return 0;
        });
        // A null from Settle counts as success and becomes exit code 0.
        return CliRunner.Settle(root, args, out _) ?? 0;
    }

    /// <summary>The version the game built from this tree shows: the release and the short commit.</summary>
    public static string Version() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
