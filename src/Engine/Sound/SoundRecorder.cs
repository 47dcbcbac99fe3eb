namespace Engine.Sound;

/// <summary>The output without an audio device: it remembers the recent plays so that tests can read them.</summary>
public sealed class SoundRecorder : ISoundOutput
{
    private const int Kept = 256;
    private readonly Queue<(string Cue, float Volume)> _recent = new(Kept);

    public bool WantsSamples => false;
    /// <summary>Every play since the start, also those no longer kept.</summary>
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }
    /// <summary>The latest plays, oldest first.</summary>
    public IReadOnlyCollection<(string Cue, float Volume)> Recent => _recent;

    public void Pump(Mixer mixer) { }

    public void Play(string cue, float volume)
    {
        PlayCount++;
        if (_recent.Count == Kept) _recent.Dequeue();
        _recent.Enqueue((cue, volume));
    }

    public void StopAll() => StopCount++;

    public void Clear() => _recent.Clear();
}
