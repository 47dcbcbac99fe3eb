using Engine.Content;

namespace Game.Battle;

/// <summary>The wave packs in level order.</summary>
public sealed class GlobalWaveConfig : ConfigAsset
{
    [DesignerField] private List<WavesPack> _wavesPacks = new();

    public List<WavesPack> WavePacks => _wavesPacks;
}
