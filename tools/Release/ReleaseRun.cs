/*
 * Takes each target through publishing, packing and a check of the finished archive. A failure at
 * any of these steps is added to the shared problem list and the loop moves on to the next target,
 * so one run reports on all platforms. Only archives that pass the check are returned.
 */
namespace Release;

/// <summary>Makes the packages of the asked-for platforms, one after another, and checks each one it made.</summary>
public static class ReleaseRun
{
    /// <summary>The archives made; <paramref name="problems"/> says what went wrong, when anything did.</summary>
    public static List<string> Make(RepoPaths repo, string version, IReadOnlyList<ReleaseTarget> targets, string output, bool readyToRun, TextWriter log, List<string> problems)
    {
        var made = new List<string>();
        var work = Path.Combine(output, "work");
        var builder = new PackageBuilder(repo, version);
        var icon = File.ReadAllBytes(Path.Combine(repo.Packaging, "SwipeHero.ico"));
        foreach (var target in targets)
        {
            log.WriteLine($"{target.Rid}: publishing{(readyToRun && target.ReadyToRun ? " (ReadyToRun)" : "")}");
            var published = Path.Combine(work, "publish", target.Rid);
            var buildLog = new StringWriter();
            if (!Publisher.Publish(repo, target, readyToRun, published, buildLog))
            {
                problems.Add($"{target.Rid}: the build failed:\n{buildLog}");
                continue;
            }
            // The list may already hold problems of earlier targets, so a failed Build shows as
            // growth in the count, not as a non-empty list.
            var before = problems.Count;
            var archive = builder.Build(target, published, work, output, problems);
            if (problems.Count > before) continue;
            // This path lies in the desktop project's own build output, not in the published
            // folder, so it is read only after publishing has succeeded.
            var deps = Path.Combine(repo.Root, "src", "Desktop", "bin", "Release", "net10.0", target.Rid, ReleaseTarget.ExecutableName + ".deps.json");
            var shipped = Notices.ShippedPackages(deps).ConvertAll(p => p.Id);
            var layout = PackageLayout.Problems(archive, target, builder.ReleaseNumber, icon, shipped);
            foreach (var p in layout) problems.Add($"{target.Rid}: {p}");
            if (layout.Count > 0) continue;
            made.Add(archive);
            log.WriteLine($"{target.Rid}: {archive} ({new FileInfo(archive).Length / (1024 * 1024)} MiB)");
        }
        // After any problem the work folder stays, with the published builds in it for inspection.
        if (problems.Count == 0 && Directory.Exists(work)) Directory.Delete(work, recursive: true);
        return made;
    }
}
