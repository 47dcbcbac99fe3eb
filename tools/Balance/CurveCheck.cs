/*
 * Turns a finished BalanceTable into printable lines, each opening with "ok" or "FAILS" and
 * carrying the measured figures. The checks only read the table and run one after another, so a
 * failed one hides none of the later ones. The per-level checks share one filtered list of
 * first-pass rows, while replays, other heroes and control stalls come from totals the table has
 * already gathered over whole runs. The caller prints the lines after the reports are written, and
 * its exit code does not depend on them.
 */
using System.Globalization;

namespace Balance;

/// <summary>The difficulty curve the campaign is tuned to, checked on a table of the first pass.</summary>
public static class CurveCheck
{
    public static List<string> Lines(BalanceTable table, int levels)
    {
        var c = CultureInfo.InvariantCulture;
        var first = table.Rows.Where(r => r.Loop == 1 && r.Level <= levels).ToList();
        var lines = new List<string>();
        void Check(bool ok, string what) => lines.Add((ok ? "ok    " : "FAILS ") + what);
        // The tutorial is level 0, so 40 levels means looking for 0 to 40, which is 41 rows. The
        // table has rows only for levels some seed reached.
        var missing = Enumerable.Range(0, levels + 1).Except(first.Select(r => r.Level)).ToList();
        Check(missing.Count == 0, "every level reached" + (missing.Count == 0 ? "" : ": not " + string.Join(", ", missing)));
        // WorstTries is just the number of tries when the worst seed never won, so WorstWon is
        // tested too. Comparing SeedsWon with all runs also catches seeds that never got as far as
        // the level.
        var slow = first.Where(r => !r.WorstWon || r.WorstTries > 6 || r.SeedsWon < table.Runs).Select(r => r.Level).ToList();
        Check(slow.Count == 0, "every seed wins every level within six tries" + (slow.Count == 0 ? "" : ": not " + string.Join(", ", slow)));
        var early = first.Where(r => r.Level <= 3).ToList();
        // Pooled over the levels, not averaged per level: with 8 seeds on four levels, 31 of 32
        // passes and 30 of 32 (93.75 %) fails. The floor of 1 turns an empty table into a rate of
        // 0 instead of NaN.
        var earlyRate = early.Sum(r => r.FirstTryWins) / (double)Math.Max(1, early.Sum(r => r.Seeds));
        Check(earlyRate >= 0.95, string.Format(c, "first try on levels 0–3 at least 95 %: {0:0.0%}", earlyRate));
        var bosses = first.Where(r => r.Pack.Boss).Select(r => (r.Level, r.FirstTryWinRate)).ToList();
        // Both ends are inclusive: of 8 seeds, 4 to 6 first-try wins pass. With no boss level in
        // range, All is true and the line reads ok.
        Check(bosses.All(b => b.FirstTryWinRate is >= 0.40 and <= 0.75),
            "boss levels at 40–75 % first try: " + string.Join(", ", bosses.Select(b => string.Format(c, "{0} {1:0%}", b.Level, b.FirstTryWinRate))));
        var low = first.Where(r => r.FirstTryWinRate < 0.35).Select(r => r.Level).ToList();
        Check(low.Count == 0, "no level below 35 % first try" + (low.Count == 0 ? "" : ": " + string.Join(", ", low)));
        var easy = first.Where(r => r.Level >= 10 && r.FirstTryWinRate > 0.95).Select(r => r.Level).ToList();
        Check(easy.Count <= 5, $"at most five levels from 10 on above 95 % first try: {easy.Count} ({string.Join(", ", easy)})");
        // Pairs each row with the next one present, so a missing level makes its two neighbours a
        // pair. With 8 seeds each, a gap of two wins (25 points) passes and three (37.5) does not.
        var jumps = first.Zip(first.Skip(1)).Where(p => Math.Abs(p.First.FirstTryWinRate - p.Second.FirstTryWinRate) > 0.30)
            .Select(p => $"{p.First.Level}→{p.Second.Level}").ToList();
        Check(jumps.Count == 0, "no two consecutive levels more than 30 points apart" + (jumps.Count == 0 ? "" : ": " + string.Join(", ", jumps)));
        Check(table.Replays == 0, $"no run replays a won level for coins: {table.Replays} tries at won levels");
        var others = table.OtherHeroes.Where(h => h.FirstLevels.Count > 0).ToList();
        Check(others.Count > 0, "another hero is bought and fights: " + (others.Count == 0 ? "none"
            : string.Join("; ", others.Select(h => $"{h.Hero} on {h.FirstLevels.Count} of {table.Runs} seeds, from level {h.FirstLevels.Min()} to {h.FirstLevels.Max()}"))));
        // Empty when the control runs were skipped; the line is then left out.
        if (table.ControlStalls.Count > 0)
        {
            // A stall of -1 means the seed never stalled, which counts as late just like a stall
            // at 21 or beyond.
            var late = table.ControlStalls.Where(s => s < 0 || s > 20).Count();
            Check(late == 0, string.Format(c, "without the shop every seed stalls before level 21: {0} of {1} do (at {2})",
                table.ControlStalls.Count - late, table.ControlStalls.Count, string.Join(", ", table.ControlStalls.Select(s => s < 0 ? "never" : s.ToString(c)))));
        }
        return lines;
    }
}
