using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;

namespace Balance;

/// <summary>One level of the list over every seed's run.</summary>
public sealed record LevelRow(PackInfo Pack, string Waves, int Seeds, int SeedsWon, int Attempts, int Wins, double FirstTryWinRate,
    double HeroLevelAtFirstTry, double HeroLevelAtWin, double Score, double Coins, double GameSeconds,
    int ControlSeeds, int ControlAttempts, int ControlWins)
{
    public double ControlWinRate => ControlAttempts == 0 ? 0 : (double)ControlWins / ControlAttempts;

    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;
}

/// <summary>
/// The runs added up per level of the first pass through the list: attempts and wins over all seeds, how
/// often the first try won, the hero's shop level at the winning try, and the means of the won tries'
/// score, coins and game time.
/// </summary>
public sealed class BalanceTable
{
    public BalanceTable(IReadOnlyDictionary<int, List<CampaignLevel>> runs, IReadOnlyDictionary<int, List<CampaignLevel>> control,
        IReadOnlyList<PackInfo> packs)
    {
        Runs = runs.Count;
        foreach (var pack in packs)
        {
            var tries = runs.Values.Select(r => r.Where(l => l.Level == pack.Level).ToList()).Where(t => t.Count > 0).ToList();
            var all = tries.SelectMany(t => t).ToList();
            var won = all.Where(l => l.Won).ToList();
            var controlTries = control.Values.SelectMany(r => r.Where(l => l.Level == pack.Level)).ToList();
            Rows.Add(new LevelRow(pack,
                string.Join(", ", all.Select(l => l.Wave).Distinct()),
                tries.Count,
                tries.Count(t => t.Any(l => l.Won)),
                all.Count,
                won.Count,
                tries.Count == 0 ? 0 : (double)tries.Count(t => t[0].Won) / tries.Count,
                tries.Count == 0 ? 0 : tries.Average(t => t[0].ShopLevels),
                Mean(won, l => l.ShopLevels),
                Mean(won, l => l.Score),
                Mean(won, l => l.Coins),
                Mean(won, l => l.GameSeconds),
                control.Values.Count(r => r.Any(l => l.Level == pack.Level && l.Won)),
                controlTries.Count,
                controlTries.Count(l => l.Won)));
        }
        Won = runs.Values.Select(r => r.Count(l => l.Won)).ToList();
    }

    public int Runs { get; }
    public List<LevelRow> Rows { get; } = new();
    public List<int> Won { get; }

    private static double Mean(List<CampaignLevel> levels, Func<CampaignLevel, double> f) => levels.Count == 0 ? 0 : levels.Average(f);
}
