using System.Numerics;
using Engine.Controls;

namespace Desktop.Input;

/// <summary>
/// Turns the platform's list of touch points (id and position per frame) into touches with phases:
/// a new id has begun, a known one has moved or stayed, a missing one has ended (at its last place).
/// </summary>
public sealed class TouchTracker
{
    private Dictionary<int, Vector2> _previous = new();
    private Dictionary<int, Vector2> _current = new();

    public int ActiveCount => _previous.Count;

    public void BeginFrame() => _current.Clear();

    public void Report(int id, Vector2 position) => _current[id] = position;

    /// <summary>Hands this frame's touches to the input state and remembers them for the next frame.</summary>
    public void EndFrame(InputState input)
    {
        foreach (var (id, pos) in _current)
        {
            var phase = !_previous.TryGetValue(id, out var old) ? TouchPhase.Began
                : old == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            input.AddTouch(new Touch(id, pos, phase));
        }
        foreach (var (id, pos) in _previous)
            if (!_current.ContainsKey(id)) input.AddTouch(new Touch(id, pos, TouchPhase.Ended));
        (_previous, _current) = (_current, _previous);
    }
}
