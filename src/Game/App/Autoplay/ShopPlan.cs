using Game.Lobby;

namespace Game.App.Autoplay;

/// <summary>
/// What the bot buys on a lobby visit and which hero it fights with. A hero's worth is its health times its
/// damage per second (every swipe's roads added up, the swipes taken in turn) times its reach, all read from
/// the hero's profile and level table. The coins go, one purchase at a time, to the affordable one that raises
/// the best worth the most per coin, the fighter's own next level or another hero's; when none is affordable
/// the coins are kept for the better buy. Once the fighter is at its maximum they go to the first hero that is
/// not. It fights with the owned hero of the highest worth.
/// </summary>
public static class ShopPlan
{
    /// <summary>The heroes (indexes into <paramref name="heroes"/>) to raise one level each, in order, and the one to fight with (-1 when none is owned).</summary>
    public static (List<int> Buys, int Fighter) Make(IReadOnlyList<HeroSettings> heroes, IReadOnlyList<int> levels, int coins)
    {
        var level = levels.ToArray();
        var buys = new List<int>();
        while (true)
        {
            var fighter = Fighter(heroes, level);
            var now = fighter < 0 ? 0 : Worth(heroes[fighter], level[fighter]);
            var pick = -1;
            var best = double.NegativeInfinity;
            for (var i = 0; i < heroes.Count; i++)
            {
                var table = heroes[i].UpgradeTable;
                if (!table.IsUpdate(level[i])) continue;
                var cost = table.GetUpgrade(level[i]).cost;
                if (cost > coins) continue;
                var gain = Worth(heroes[i], level[i] + 1) - now;
                var score = cost <= 0 ? double.PositiveInfinity : gain / cost;
                // The fighter's own next level never weakens it; another hero must beat it to be worth a coin.
                if ((gain > 0 || i == fighter) && score > best)
                {
                    best = score;
                    pick = i;
                }
            }
            // Nothing affordable helps: keep the coins, unless the fighter has no level left to save for.
            if (pick < 0 && (fighter < 0 || !heroes[fighter].UpgradeTable.IsUpdate(level[fighter])))
                for (var i = 0; i < heroes.Count && pick < 0; i++)
                    if (heroes[i].UpgradeTable.IsUpdate(level[i]) && heroes[i].UpgradeTable.GetUpgrade(level[i]).cost <= coins) pick = i;
            if (pick < 0) return (buys, Fighter(heroes, level));
            coins -= Math.Max(0, heroes[pick].UpgradeTable.GetUpgrade(level[pick]).cost);
            level[pick]++;
            buys.Add(pick);
        }
    }

    /// <summary>Health × damage per second × reach at that level; an unbought hero is weighed at its first level.</summary>
    public static double Worth(HeroSettings hero, int level)
    {
        var row = hero.UpgradeTable.GetUpgrade(Math.Max(level, 1));
        double hits = 0, seconds = 0;
        foreach (var swipe in hero.Profile.swapeSetting)
        {
            seconds += swipe.CoolDown;
            foreach (var road in swipe.Settings) hits += road.Damage;
        }
        var perSecond = seconds > 0 ? hits / seconds : hits;
        var damage = row.Damage > 0 ? row.Damage : hero.Profile.Damage;
        return row.Hp * damage * perSecond * (row.Reach > 0 ? row.Reach : 1f);
    }

    private static int Fighter(IReadOnlyList<HeroSettings> heroes, int[] level)
    {
        var fighter = -1;
        for (var i = 0; i < heroes.Count; i++)
            if (level[i] > 0 && (fighter < 0 || Worth(heroes[i], level[i]) > Worth(heroes[fighter], level[fighter]))) fighter = i;
        return fighter;
    }
}
