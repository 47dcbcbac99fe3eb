namespace Engine.Rendering;

/// <summary>
/// Lowers the scene's render scale while frames run long and raises it again when they are quick: after
/// <see cref="RenderScaleSettings.LongSeconds"/> of frames whose average is over <see cref="RenderScaleSettings.LongFrameMs"/>,
/// one step down, never below the lowest; after <see cref="RenderScaleSettings.QuickSeconds"/> of frames whose average
/// is under <see cref="RenderScaleSettings.QuickFrameMs"/>, one step up, never above the start. The quick threshold lies
/// far enough below the long one that a step up does not by itself make frames long; and each lowering that follows a
/// raise doubles the quick time asked for next (up to <see cref="RenderScaleSettings.LongestQuickSeconds"/>), so a window on the edge
/// does not swing back and forth.
/// </summary>
public sealed class RenderScaler
{
    private readonly RenderScaleSettings _settings;
    private double _spent;
    private int _frames;
    private double _quickSpent;
    private int _quickFrames;
    private double _quickWait;
    private bool _raised;

    public RenderScaler(RenderScaleSettings settings, float? fixedScale = null)
    {
        _settings = settings;
        Fixed = fixedScale != null;
        Scale = Clamp(fixedScale ?? settings.Start);
        _quickWait = settings.QuickSeconds;
    }

    public float Scale { get; private set; }

    /// <summary>A scale given on the command line stays as given.</summary>
    public bool Fixed { get; }

    public event Action<float>? Lowered;
    public event Action<float>? Raised;

    /// <summary>Counts one frame of <paramref name="seconds"/> (start to start); true when the scale changed.</summary>
    public bool AfterFrame(double seconds)
    {
        if (Fixed || !(seconds > 0) || double.IsInfinity(seconds)) return false;
        return TryLower(seconds) || TryRaise(seconds);
    }

    private bool TryLower(double seconds)
    {
        _spent += seconds;
        _frames++;
        if (_spent < _settings.LongSeconds) return false;
        var average = _spent / _frames;
        _spent = 0;
        _frames = 0;
        if (average * 1000 <= _settings.LongFrameMs) return false;
        var lower = Clamp(Scale - MathF.Max(_settings.Step, 0.01f));
        if (lower >= Scale) return false;
        Scale = lower;
        _quickSpent = 0;
        _quickFrames = 0;
        // Too slow again after a raise: the window is on the edge, so the next raise waits twice as long.
        if (_raised) _quickWait = Math.Min(_quickWait * 2, Math.Max(_settings.LongestQuickSeconds, _settings.QuickSeconds));
        _raised = false;
        Lowered?.Invoke(Scale);
        return true;
    }

    private bool TryRaise(double seconds)
    {
        _quickSpent += seconds;
        _quickFrames++;
        if (_quickSpent < _quickWait) return false;
        var average = _quickSpent / _quickFrames;
        _quickSpent = 0;
        _quickFrames = 0;
        if (average * 1000 >= _settings.QuickFrameMs) return false;
        var higher = Math.Min(Clamp(Scale + MathF.Max(_settings.Step, 0.01f)), Clamp(_settings.Start));
        if (higher <= Scale) return false;
        Scale = higher;
        _raised = true;
        // The frames of the finer picture decide afresh whether it is too slow.
        _spent = 0;
        _frames = 0;
        Raised?.Invoke(Scale);
        return true;
    }

    private float Clamp(float scale)
    {
        var lowest = Math.Clamp(_settings.Lowest, 0.1f, 1f);
        return float.IsFinite(scale) ? Math.Clamp(scale, lowest, 1f) : 1f;
    }
}
