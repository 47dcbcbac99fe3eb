namespace Engine.Controls;

/// <summary>
/// Turns one button's raw per-frame readings into the held state the game sees, so that every click lands.
/// The window library samples the button once a frame; a click that starts and ends between two samples is
/// reported as a release with no press seen, as a press that is already up, or not at all (only the platform's
/// event stream saw it). Each such click becomes a press in this frame and a release in the next. A real press
/// or a drag goes through unchanged.
/// </summary>
public sealed class ClickLatch
{
    private bool _held;
    private bool _libraryDown;
    private bool _synthetic;
    private bool _pressOwed;
    private int _queued;
    private int _streamWaiting;
    private int _edgesWaiting;

    /// <summary>Whether the button counts as held this frame.</summary>
    public bool Held => _held;

    /// <summary>This frame's press is made up for a click that already ended (between two frames).</summary>
    public bool MadeUp => _synthetic;

    public bool Next(in ButtonReading r)
    {
        var loneRelease = r.Released && !_libraryDown;
        _libraryDown = r.Down;
        if (r.Pressed && !r.Down || loneRelease && !r.Down) _queued++;
        var edges = r.Pressed || loneRelease ? 1 : 0;
        _queued += MissedByLibrary(edges, Math.Max(0, r.StreamPresses));
        // A real press that came while a made-up one was ending and is already over.
        if (_pressOwed && !r.Down) _queued++;
        _pressOwed = false;

        if (_synthetic)
        {
            // The made-up press ends here, even if the button is down again: that press gets its own edge next frame.
            _synthetic = false;
            _pressOwed = r.Down;
            return _held = false;
        }
        if (r.Down)
        {
            // The real press reaches the same place as any click still waiting.
            _queued = 0;
            return _held = true;
        }
        if (_queued > 0)
        {
            _queued--;
            _synthetic = true;
            return _held = true;
        }
        return _held = false;
    }

    /// <summary>
    /// Pairs the stream's presses with the press edges the library showed; either may come a frame before the
    /// other. A stream press still unpaired a frame later is a click the library never reported.
    /// </summary>
    private int MissedByLibrary(int edges, int stream)
    {
        var m = Math.Min(_streamWaiting, edges);
        _streamWaiting -= m;
        edges -= m;
        m = Math.Min(_edgesWaiting, stream);
        stream -= m;
        m = Math.Min(edges, stream);
        edges -= m;
        stream -= m;
        var missed = _streamWaiting;
        _streamWaiting = stream;
        _edgesWaiting = edges;
        return missed;
    }
}
