namespace Engine.Animation;

/// <summary>Keyed values of one property over clip time, times strictly ascending.</summary>
public sealed class KeyframeChannel<T> where T : struct
{
    private readonly float[] _times;
    private readonly T[] _values;

    internal KeyframeChannel(float[] times, T[] values)
    {
        _times = times;
        _values = values;
    }

    public int Count => _times.Length;
    public ReadOnlySpan<float> Times => _times;
    public ReadOnlySpan<T> Values => _values;

    /// <summary>The two keys around <paramref name="t"/> and the blend between them; before the first or after the last key it holds.</summary>
    internal void Locate(float t, out T from, out T to, out float blend)
    {
        var times = _times;
        if (times.Length == 1 || t <= times[0])
        {
            from = to = _values[0];
            blend = 0;
            return;
        }
        var last = times.Length - 1;
        if (t >= times[last])
        {
            from = to = _values[last];
            blend = 0;
            return;
        }
        // Tracks are short; a binary search keeps long ones cheap too.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        from = _values[lo];
        to = _values[hi];
        blend = (t - times[lo]) / (times[hi] - times[lo]);
    }
}
