namespace Desktop;

/// <summary>
/// Frames saved as pictures at a fixed step of game time: the game steps <see cref="Seconds"/> a frame however
/// long the window takes to draw it, so the pictures stand exactly that far apart (a blow frame by frame).
/// </summary>
public sealed class FrameCapture(string screenshot, float everyMs, float fromSeconds)
{
    // Enough for a minute at 30 ms a frame; a run asked for more stops saving and says so.
    private const int MaxFrames = 2000;

    private readonly string _stem = Path.Combine(Path.GetDirectoryName(screenshot) ?? "", Path.GetFileNameWithoutExtension(screenshot));
    private int _saved;
    private double _elapsed;

    public float Seconds { get; } = everyMs / 1000f;

    /// <summary>The file the frame just stepped goes to, or null before the start or past the limit.</summary>
    public string? Next()
    {
        _elapsed += Seconds;
        if (_elapsed + 1e-6 < fromSeconds || _saved >= MaxFrames) return null;
        _saved++;
        return $"{_stem}-{_saved:0000}.png";
    }

    public bool Full => _saved >= MaxFrames;
}
