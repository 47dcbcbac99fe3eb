using Engine.Sound.Music;

namespace Engine.Sound;

/// <summary>
/// Renders a bank's cues and the music themes on a worker thread before they are first asked for, so neither the first
/// screen nor a battle's first frame waits for the synthesiser. One asked for before the worker reached it is rendered
/// on the asking thread (the worker then finds it done); one the worker is rendering is waited for. The samples are
/// the same either way.
/// </summary>
internal sealed class RenderAhead
{
    private readonly Dictionary<SoundCue, Lazy<float[]>> _cues = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Lazy<float[]>> _themes = new(StringComparer.Ordinal);

    /// <param name="themes">Every theme by name, read beforehand: the worker reads no content.</param>
    public RenderAhead(SoundBank bank, IReadOnlyList<(string Name, MusicTheme Theme)> themes, int sampleRate)
    {
        Bank = bank;
        SampleRate = sampleRate;
        foreach (var (name, theme) in themes)
            _themes[name] = new Lazy<float[]>(() => MusicSynth.Render(theme, sampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
        foreach (var cue in bank.Cues)
            _cues.TryAdd(cue, new Lazy<float[]>(() => SoundSynth.Render(cue, sampleRate), LazyThreadSafetyMode.ExecutionAndPublication));
        // Filled before the worker starts and never changed after, so both threads only read the two tables.
        var work = _themes.Values.Concat(_cues.Values).ToArray();
        new Thread(() => Render(work)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound render-ahead" }.Start();
    }

    public SoundBank Bank { get; }
    public int SampleRate { get; }

    /// <summary>The cue's samples, rendered by the worker or now; null for a cue this bank did not hold.</summary>
    public float[]? Cue(SoundCue cue) => _cues.TryGetValue(cue, out var samples) ? samples.Value : null;

    /// <summary>The theme's loop, rendered by the worker or now; null for a theme that was not read beforehand.</summary>
    public float[]? Theme(string name) => _themes.TryGetValue(name, out var loop) ? loop.Value : null;

    /// <summary>
    /// Whether the theme's loop can be had without waiting; a theme the worker has not reached is started on a thread
    /// of its own now. True for a theme that was not read beforehand (it is rendered where it is asked for).
    /// </summary>
    public bool ThemeReady(string name)
    {
        if (!_themes.TryGetValue(name, out var loop) || loop.IsValueCreated) return true;
        if (_hurried.Add(name)) Task.Run(() => Render([loop]));
        return false;
    }

    private readonly HashSet<string> _hurried = new(StringComparer.Ordinal);

    private static void Render(Lazy<float[]>[] work)
    {
        foreach (var item in work)
        {
            // A render that fails fails again, with the same error, for the thread that asks for it; the worker,
            // whose error would end the process, goes on with the rest.
            try { _ = item.Value; }
            catch (Exception) { }
        }
    }
}
