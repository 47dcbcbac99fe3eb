/*
 * Ties the balance report in docs to the shipped waves through a content hash. The first test
 * reads the hash out of balance.md, compares it with a fresh PackListHash of the content folder,
 * and looks for it in balance.json too; the chart is checked just for being there. The second test
 * runs the hash on a small made-up folder to show which edits change it.
 */
using System.Text.RegularExpressions;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>docs/balance.md and its chart are made from the pack list as it is: changing the waves means regenerating them.</summary>
public partial class BalanceReportTests
{
    /// <summary>
    /// Sixteen lowercase hex digits between backticks; another length or upper case counts as no
    /// hash at all.
    /// </summary>
    [GeneratedRegex("content hash `([0-9a-f]{16})`")]
    private static partial Regex HashPattern();

    [Fact]
    public void TheBalanceReportWasMadeFromTheShippedPackListAndWaves()
    {
        var content = ContentPaths.FindContentDirectory();
        // docs lies beside the content folder, under the same parent.
        var docs = Path.Combine(Path.GetDirectoryName(content)!, "docs");
        var report = File.ReadAllText(Path.Combine(docs, "balance.md"));
        var stored = HashPattern().Match(report);
        Assert.True(stored.Success, "docs/balance.md names no content hash: regenerate it with the command at its top");
        Assert.True(File.Exists(Path.Combine(docs, "balance.png")), "docs/balance.png is missing");
        Assert.True(stored.Groups[1].Value == PackListHash.Of(content),
            "the pack list or a wave changed since docs/balance.md was made: regenerate it (the command is at its top)");
        var json = File.ReadAllText(Path.Combine(docs, "balance.json"));
        Assert.Contains(stored.Groups[1].Value, json);
    }

    [Fact]
    public void TheHashFollowsAnyChangeToTheListOrAWaveButNotLineEndings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "packhash-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets", "waves"));
            File.WriteAllText(Path.Combine(dir, "assets", "GlobalWaveConfig.json"), "{ \"_wavesPacks\": [\"PackA\"] }\n");
            File.WriteAllText(Path.Combine(dir, "assets", "waves", "WaveA.json"), "{ \"a\": 1 }\n");
            var first = PackListHash.Of(dir);
            File.WriteAllText(Path.Combine(dir, "assets", "waves", "WaveA.json"), "{ \"a\": 1 }\r\n");
            // CRLF in place of LF gives the same hash, so a checkout with other line endings
            // doesn't make the report stale.
            Assert.Equal(first, PackListHash.Of(dir));
            File.WriteAllText(Path.Combine(dir, "assets", "waves", "WaveA.json"), "{ \"a\": 2 }\n");
            var second = PackListHash.Of(dir);
            Assert.NotEqual(first, second);
            // No pack lists WaveB, yet adding its file changes the hash.
            File.WriteAllText(Path.Combine(dir, "assets", "waves", "WaveB.json"), "{ }\n");
            Assert.NotEqual(second, PackListHash.Of(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
