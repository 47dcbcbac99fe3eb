using System.Text.Json;
using Game.App.Autoplay;

namespace Balance;

/// <summary>One level of balance.json; <c>won</c> counts won tries, <c>firstTryWon</c> the seeds whose first try won.</summary>
public sealed record BalanceJsonEntry(int level, string pack, int seeds, int tries, int won, int firstTryWon);

/// <summary>
/// balance.json beside balance.md: per level of the list, how many seeds reached it, their tries and
/// wins, and how many seeds won it at their first try, for scripts and checks to read.
/// </summary>
public static class BalanceJson
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static List<BalanceJsonEntry> Entries(IReadOnlyDictionary<int, List<CampaignLevel>> runs, IReadOnlyList<PackInfo> packs)
    {
        var result = new List<BalanceJsonEntry>();
        foreach (var pack in packs)
        {
            var tries = runs.Values.Select(r => r.Where(l => l.Level == pack.Level).ToList()).Where(t => t.Count > 0).ToList();
            // Levels no run reached say nothing.
            if (tries.Count == 0) continue;
            result.Add(new BalanceJsonEntry(pack.Level, pack.Pack, tries.Count, tries.Sum(t => t.Count),
                tries.Sum(t => t.Count(l => l.Won)), tries.Count(t => t[0].Won)));
        }
        return result;
    }

    public static void Save(IReadOnlyDictionary<int, List<CampaignLevel>> runs, IReadOnlyList<PackInfo> packs, string file) =>
        File.WriteAllText(file, JsonSerializer.Serialize(Entries(runs, packs), Options) + Environment.NewLine);
}
