namespace Engine.Rendering;

/// <summary>
/// Lowers the scene's render scale while frames run long: after <see cref="RenderScaleSettings.LongSeconds"/> of
/// frames whose average is over <see cref="RenderScaleSettings.LongFrameMs"/>, one step down, never below the lowest.
/// It never raises the scale again by itself: a window that was too slow once would only swing back and forth.
/// </summary>
public sealed class RenderScaler
{
    private readonly RenderScaleSettings _settings;
    private double _spent;
    private int _frames;

    public RenderScaler(RenderScaleSettings settings, float? fixedScale = null)
    {
        _settings = settings;
        Fixed = fixedScale != null;
        Scale = Clamp(fixedScale ?? settings.Start);
    }

    public float Scale { get; private set; }

    /// <summary>A scale given on the command line stays as given.</summary>
    public bool Fixed { get; }

    public event Action<float>? Lowered;

    /// <summary>Counts one frame of <paramref name="seconds"/> (start to start); true when the scale was lowered.</summary>
    public bool AfterFrame(double seconds)
    {
        if (Fixed || !(seconds > 0) || double.IsInfinity(seconds)) return false;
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
        Lowered?.Invoke(Scale);
        return true;
    }

    private float Clamp(float scale)
    {
        var lowest = Math.Clamp(_settings.Lowest, 0.1f, 1f);
        return float.IsFinite(scale) ? Math.Clamp(scale, lowest, 1f) : 1f;
    }
}
