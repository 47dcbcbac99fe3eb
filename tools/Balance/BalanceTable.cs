using Game.App.Autoplay;

namespace Balance;

/// <summary>One level a run reached (loops too) over every seed's run.</summary>
public sealed record LevelRow(int Level, int Loop, PackInfo Pack, int Seeds, int SeedsWon, int Attempts, int Wins, int FirstTryWins,
    int WorstTries, bool WorstWon, string Hero, double HeroLevel, double ShopLevels, double Score, double Coins, double GameSeconds,
    int ControlSeeds, int ControlAttempts, int ControlWins)
{
    /// <summary>
    /// Counted per try, while the first-try rate counts per seed. With 8 seeds, 10 tries, 8 wins
    /// and 6 first-try wins this is 0.8 and the other 0.75. Zero tries give 0 instead of NaN.
    /// </summary>
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;
    public double FirstTryWinRate => Seeds == 0 ? 0 : (double)FirstTryWins / Seeds;
    public (double Low, double High) WinRateInterval => Wilson.Interval(Wins, Attempts);
    public (double Low, double High) FirstTryInterval => Wilson.Interval(FirstTryWins, Seeds);
    /// <summary>
    /// 0 also stands for no control tries at all; ControlAttempts tells the two cases apart.
    /// </summary>
    public double ControlWinRate => ControlAttempts == 0 ? 0 : (double)ControlWins / ControlAttempts;
}

/// <summary>
/// The runs added up per level played, in order (the tutorial 0, then the list, then the list again): tries and
/// wins over all seeds, how often the first try won, the most tries a seed needed, the hero that fought.
/// </summary>
public sealed class BalanceTable
{
    public BalanceTable(IReadOnlyDictionary<int, List<CampaignLevel>> runs, IReadOnlyDictionary<int, List<CampaignLevel>> control,
        IReadOnlyList<PackInfo> packs, IReadOnlyList<string> heroNames)
    {
        Runs = runs.Count;
        var listLength = packs.Count - 1;
        var reached = runs.Values.SelectMany(r => r.Select(l => l.Level)).Distinct().Order().ToList();
        foreach (var level in reached)
        {
            var pack = level == 0 || listLength <= 0 ? packs[0] : packs[(level - 1) % listLength + 1];
            var loop = level == 0 || listLength <= 0 ? 1 : (level - 1) / listLength + 1;
            var tries = runs.Values.Select(r => r.Where(l => l.Level == level).ToList()).Where(t => t.Count > 0).ToList();
            var all = tries.SelectMany(t => t).ToList();
            var won = all.Where(l => l.Won).ToList();
            var worst = tries.OrderByDescending(t => t.Any(l => l.Won) ? t.FindIndex(l => l.Won) + 1 : int.MaxValue).First();
            var worstWon = worst.Any(l => l.Won);
            var firsts = tries.Select(t => t[0]).ToList();
            var hero = firsts.GroupBy(l => l.HeroId).OrderByDescending(g => g.Count()).First().Key;
            var controlTries = control.Values.SelectMany(r => r.Where(l => l.Level == level)).ToList();
            Rows.Add(new LevelRow(level, loop, pack, tries.Count, tries.Count(t => t.Any(l => l.Won)), all.Count, won.Count,
                firsts.Count(l => l.Won),
                worstWon ? worst.FindIndex(l => l.Won) + 1 : worst.Count, worstWon,
                hero >= 0 && hero < heroNames.Count ? heroNames[hero] : hero.ToString(System.Globalization.CultureInfo.InvariantCulture),
                firsts.Average(l => l.HeroLevel), firsts.Average(l => l.ShopLevels),
                Mean(won, l => l.Score), Mean(won, l => l.Coins), Mean(won, l => l.GameSeconds),
                control.Values.Count(r => r.Any(l => l.Level == level && l.Won)), controlTries.Count, controlTries.Count(l => l.Won)));
        }
        Won = runs.Values.Select(r => r.Count(l => l.Won)).ToList();
        // A won level played again: the run went back for coins (the first pass only; the list's loops play levels anew).
        Replays = runs.Values.Sum(r => r.Where((l, i) => r.Take(i).Any(e => e.Won && e.Level == l.Level)).Count());
        var firstHero = runs.Values.Where(r => r.Count > 0).Select(r => r[0].HeroId).FirstOrDefault();
        foreach (var id in runs.Values.SelectMany(r => r.Select(l => l.HeroId)).Distinct().Where(id => id != firstHero).Order())
        {
            var levels = runs.Values.Select(r => r.FirstOrDefault(l => l.HeroId == id)).Where(l => l != null).Select(l => l!.Level).Order().ToList();
            OtherHeroes.Add((id >= 0 && id < heroNames.Count ? heroNames[id] : id.ToString(System.Globalization.CultureInfo.InvariantCulture), levels));
        }
        ControlStalls = control.Values.Select(StallLevel).ToList();
    }

    public int Runs { get; }
    public List<LevelRow> Rows { get; } = new();
    public List<int> Won { get; }
    /// <summary>Tries at a level the same run had already won.</summary>
    public int Replays { get; }
    /// <summary>Every hero but the one the runs start with: by name, the level each seed that fought with it first did so.</summary>
    public List<(string Hero, List<int> FirstLevels)> OtherHeroes { get; } = new();
    /// <summary>Per seed of the no-shop control: the level its run stalled at, or -1 when it never stalled.</summary>
    public List<int> ControlStalls { get; }

    /// <summary>The level the run ended on with more than <see cref="CampaignRunsLimits.StallTries"/> defeats in a row; -1 when it did not.</summary>
    public static int StallLevel(List<CampaignLevel> run)
    {
        if (run.Count == 0) return -1;
        var last = run[^1];
        var losses = run.AsEnumerable().Reverse().TakeWhile(l => !l.Won && l.Level == last.Level).Count();
        return losses > CampaignRunsLimits.StallTries ? last.Level : -1;
    }

    /// <summary>
    /// Average throws on an empty list, which is what a level nobody won passes in.
    /// </summary>
    private static double Mean(List<CampaignLevel> levels, Func<CampaignLevel, double> f) => levels.Count == 0 ? 0 : levels.Average(f);
}
