using Engine.Content;

namespace Game.Battle;

/// <summary>The wave packs in level order.</summary>
public sealed class GlobalWaveConfig : ConfigAsset
{
    [DesignerField] private List<WavesPack> _wavesPacks = new();

    public List<WavesPack> WavePacks => _wavesPacks;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (_wavesPacks == null || _wavesPacks.Count == 0) return ("_wavesPacks", "needs at least one wave pack (one pack is one level)");
        var i = _wavesPacks.IndexOf(null!);
        return i >= 0 ? ($"_wavesPacks[{i}]", "expected a wave pack, not null") : null;
    }

    /// <summary>The level waves: each pack is asked once; the non-tutorial waves, in pack order.</summary>
    public List<Wave> BuildLevelList()
    {
        var result = new List<Wave>();
        foreach (var pack in _wavesPacks)
        {
            var wave = pack.GetWave();
            if (!wave.isTutorial) result.Add(wave);
        }
        return result;
    }

    /// <summary>The first pack's wave, in pack order, that is marked as the tutorial; null when none is.</summary>
    public Wave? FindTutorialWave()
    {
        foreach (var pack in _wavesPacks)
        {
            var wave = pack.GetWave();
            if (wave.isTutorial) return wave;
        }
        return null;
    }
}
