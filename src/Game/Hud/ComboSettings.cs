using Engine.Content;

namespace Game.Hud;

/// <summary>The combo: when it shows and which lengths give bonus coins.</summary>
public sealed class ComboSettings : ConfigAsset
{
    public sealed class Milestone
    {
        /// <summary>Blows in a row that reach it.</summary>
        public int Hits;
        public int Coins;
    }

    /// <summary>The combo shows from this many blows in a row.</summary>
    public int ShowFrom = 2;
    /// <summary>What the label reads before the count ("×5").</summary>
    public string Prefix = "×";
    public List<Milestone> Milestones = new();
    /// <summary>Past the last milestone, every this many further blows give its coins again; 0 never.</summary>
    public int RepeatEvery;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (ShowFrom < 1) return (nameof(ShowFrom), "must be at least 1");
        if (RepeatEvery < 0) return (nameof(RepeatEvery), "must not be negative");
        var last = 0;
        foreach (var m in Milestones)
        {
            if (m.Hits <= last) return (nameof(Milestones), "needs rising hit counts above 0");
            if (m.Coins < 0) return (nameof(Milestones), "coins must not be negative");
            last = m.Hits;
        }
        return null;
    }

    /// <summary>The bonus coins reaching this combo length gives.</summary>
    public int CoinsAt(int hits)
    {
        if (Milestones.Count == 0) return 0;
        foreach (var m in Milestones)
            if (m.Hits == hits) return m.Coins;
        var top = Milestones[^1];
        return RepeatEvery > 0 && hits > top.Hits && (hits - top.Hits) % RepeatEvery == 0 ? top.Coins : 0;
    }
}
