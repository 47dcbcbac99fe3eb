using System.Globalization;
using System.Text;
using Engine.Controls;
using Engine.Loop;

namespace Engine.Replay;

/// <summary>
/// Plays a recording back at the frame hook: from <see cref="Begin"/> (the battle's scene opening, mid-frame)
/// each frame gets the recorded frame time and input, through the same input state the host fills, and the
/// state after each frame is checked against the recorded digest. The first difference stops it.
/// </summary>
public sealed class ReplayPlayer : IFrameHook
{
    private readonly World _world;
    private readonly ReplayFile _file;
    private readonly IReplayDigest _digest;
    private readonly long[] _values;
    private readonly InputSnapshot _idle = new();
    private int _next = -1;

    public ReplayPlayer(World world, ReplayFile file, IReplayDigest digest)
    {
        _world = world;
        _file = file;
        _digest = digest;
        _values = new long[digest.Labels.Count];
        var labels = file.Header.DigestLabels;
        if (labels.Count != digest.Labels.Count || !labels.SequenceEqual(digest.Labels))
            throw new InvalidDataException("the replay's digest does not match this game's");
        // Before the battle opens, the game sees no input at all, on the recorded screen.
        if (file.Frames.Count > 0)
        {
            _idle.ScreenSize = file.Frames[0].Input.ScreenSize;
            _idle.TouchSupported = file.Frames[0].Input.TouchSupported;
        }
        world.AddFrameHook(this);
    }

    public bool Started => _next >= 0;
    /// <summary>Frames of the battle played so far.</summary>
    public int FramesPlayed => Math.Max(0, _next);
    public bool AtEnd => Started && _next >= _file.Frames.Count;
    /// <summary>The recorded time of the frame to come; null before the battle opens and after its end.</summary>
    public float? NextFrameTime => Started && _next < _file.Frames.Count ? _file.Frames[_next].Delta : null;
    public bool Finished { get; private set; }
    /// <summary>"replay diverged at frame N: …" once the state differed from the recording.</summary>
    public string? Divergence { get; private set; }
    /// <summary>The latest digest computed during playback.</summary>
    public IReadOnlyList<long> LastDigest => _values;

    public float BeforeFrame(float realDelta, InputState input)
    {
        if (Finished) return realDelta;
        if (!Started)
        {
            input.Apply(_idle);
            return realDelta;
        }
        // The recorder takes its digest here too, once this frame's input is in: the same point on both sides.
        var more = _next < _file.Frames.Count;
        if (more) input.Apply(_file.Frames[_next].Input);
        if (!Check(_next - 1)) return realDelta;
        if (!more)
        {
            Finished = true;
            return realDelta;
        }
        return _file.Frames[_next++].Delta;
    }

    /// <summary>The battle's scene is opening in this frame: the clock and the random source go back to where the recording began, and this frame takes the first recorded input.</summary>
    public void Begin()
    {
        if (Started) return;
        var h = _file.Header;
        _world.Random.Restore(h.Seed, h.RandomDraws, h.RandomState);
        _world.Clock.Restore(h.Clock);
        if (_file.Frames.Count > 0) _world.Input.Apply(_file.Frames[0].Input);
        _next = Math.Min(1, _file.Frames.Count);
    }

    /// <summary>After the last frame: checks its digest. True when the whole battle played as recorded.</summary>
    public bool Finish()
    {
        if (!Finished && Started && Check(_next - 1)) Finished = true;
        return Divergence == null && AtEnd;
    }

    /// <summary>Compares the state after frame <paramref name="index"/> with the recording.</summary>
    private bool Check(int index)
    {
        _digest.Compute(_values);
        if (index < 0 || index >= _file.Digests.Count) return true;
        var recorded = _file.Digests[index];
        string? differs = null;
        for (var i = 0; i < _values.Length; i++)
        {
            if (_values[i] == recorded[i]) continue;
            differs = differs == null ? Describe(i, _values[i], recorded[i]) : differs + "; " + Describe(i, _values[i], recorded[i]);
        }
        if (differs == null) return true;
        Divergence = $"replay diverged at frame {index + 1}: {differs}";
        Finished = true;
        return false;
    }

    private string Describe(int i, long now, long recorded)
    {
        var label = _digest.Labels[i];
        if (label.StartsWith('#')) return $"{label[1..]} differ";
        if (label.StartsWith('~'))
            return $"{label[1..]} {Float(now)}, recorded {Float(recorded)}";
        return $"{label} {now.ToString(CultureInfo.InvariantCulture)}, recorded {recorded.ToString(CultureInfo.InvariantCulture)}";
    }

    private static string Float(long bits) => BitConverter.Int32BitsToSingle((int)bits).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The digest's values by label, for a report of the final state.</summary>
    public string DescribeState()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < _values.Length; i++)
        {
            var label = _digest.Labels[i];
            if (label.StartsWith('#')) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(label.StartsWith('~') ? $"{label[1..]} {Float(_values[i])}" : $"{label} {_values[i].ToString(CultureInfo.InvariantCulture)}");
        }
        return sb.ToString();
    }
}
