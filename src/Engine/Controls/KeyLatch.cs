namespace Engine.Controls;

/// <summary>
/// Turns one key's per-frame readings into the held state the game sees, so that every tap lands.
/// The window library samples keys once a frame; a tap whose press and release both fall between two
/// samples shows only in the library's queue of presses. Each such tap becomes a press in this frame and a
/// release in the next; several taps in one frame follow one another. A key held down goes through unchanged.
/// </summary>
public sealed class KeyLatch
{
    private bool _held;
    private bool _synthetic;
    private int _queued;

    public bool Held => _held;

    /// <param name="down">The library reads the key down now.</param>
    /// <param name="presses">Presses the library queued since the last frame (a press still down counts too).</param>
    public bool Next(bool down, int presses)
    {
        // Taps already over: every queued press but the one still held.
        _queued += Math.Max(0, down ? presses - 1 : presses);
        if (_synthetic)
        {
            // The made-up press ends here, even if the key is down again: that press gets its own edge next frame.
            _synthetic = false;
            return _held = false;
        }
        if (down)
        {
            // A real hold takes over from taps still waiting.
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
}
