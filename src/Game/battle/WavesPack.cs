using Engine;
using Engine.Content;

namespace Game.Battle;

/// <summary>Interchangeable waves of one level; one is drawn at random.</summary>
public sealed class WavesPack : ConfigAsset
{
    public List<Wave> list = new();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (list == null || list.Count == 0) return ("list", "a pack needs at least one wave");
        var i = list.IndexOf(null!);
        return i >= 0 ? ($"list[{i}]", "expected a wave, not null") : null;
    }

    /// <summary>A pack of two or more never yields its last wave: the upper end of the draw is excluded.</summary>
    public Wave GetWave()
    {
        var n = list.Count;
        var index = n >= 2 ? Rand.Range(0, n - 1) : 0;
        return list[index];
    }
}
