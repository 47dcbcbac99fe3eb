using System.Numerics;
using Engine.Controls;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Fills the engine's input state from Raylib once a frame. Raylib's y grows downwards; the game's grows
/// upwards, and this is the one place that flips it.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly TouchTracker _touches = new();
    private readonly ClickLatch[] _buttons = [new(), new(), new()];
    private readonly X11ButtonStream? _stream = X11ButtonStream.TryOpen();
    private readonly bool[] _held = new bool[KeyMap.KeyCount];
    private readonly int[] _presses = new int[KeyMap.KeyCount];
    private readonly KeyLatch[] _keys = NewLatches();
    private bool _realTouchSeen;
    private Vector2 _pressAt;
    private readonly bool[] _before = new bool[3];

    public void Fill(InputState input)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(width, height);

        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        _stream?.Poll();
        // Presses the server saw elsewhere (another window, or before the pointer came in) are not ours.
        var streamCounts = _stream != null && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (var b = 0; b < Buttons.Length; b++)
        {
            var button = Buttons[b];
            var reading = new ButtonReading(Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button),
                Raylib.IsMouseButtonReleased(button), streamCounts ? _stream!.TakePresses(b) : 0);
            _before[b] = _buttons[b].Held;
            _buttons[b].Next(reading);
            // Where a click that may be made up went down, as the event stream saw it.
            if (b == 0 && (reading.Pressed || reading.Released || reading.StreamPresses > 0))
                _pressAt = _stream != null && _stream.TryGetLeftPress(out var px, out var py) ? new Vector2(px, height - py) : pointer;
        }
        // A click that began and ended between two frames is shown pressed where the event stream saw it go
        // down (where the pointer is, without the stream) and released where the pointer is now: a flick inside
        // one frame is still a drag from its press to its release. The made-up press may come a frame after the
        // click, so the place is kept from the frame that saw it. Set before the buttons, whose press takes the
        // pointer's place as its tap.
        input.SetPointer(_buttons[0].MadeUp && _buttons[0].Held ? _pressAt : pointer);
        // Only the real mouse's changes are passed on, so a scripted pointer (the bot) keeps its press.
        for (var b = 0; b < Buttons.Length; b++)
            if (_buttons[b].Held != _before[b]) input.SetButton(b, !_before[b]);

        FillKeys(input);
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) AddCodepoint(input, cp);

        FillTouches(input, mouse, height);
    }

    private static KeyLatch[] NewLatches()
    {
        var latches = new KeyLatch[KeyMap.KeyCount];
        for (var i = 0; i < latches.Length; i++) latches[i] = new KeyLatch();
        return latches;
    }

    private void FillKeys(InputState input)
    {
        // Two Raylib keys may share a game key (Enter and keypad Enter); either one holds it.
        Array.Clear(_held);
        Array.Clear(_presses);
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (key, rk) = pairs[i];
            _held[(int)key] |= Raylib.IsKeyDown(rk);
        }
        // The press queue keeps taps whose press and release both fell between two frames.
        for (var rk = Raylib.GetKeyPressed(); rk != 0; rk = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToGame(rk);
            if (key != Key.None) _presses[(int)key]++;
        }
        for (var k = 1; k < _held.Length; k++)
        {
            var before = _keys[k].Held;
            // Only the real keyboard's changes are passed on, so a scripted key (the bot) keeps its state.
            if (_keys[k].Next(_held[k], _presses[k]) != before) input.SetKey((Key)k, !before);
        }
    }

    private void FillTouches(InputState input, Vector2 mouse, int height)
    {
        var count = Raylib.GetTouchPointCount();
        // The desktop platform reports the pressed mouse as touch 0: that is the pointer, not a finger.
        if (count == 1 && Raylib.GetTouchPosition(0) == mouse && Raylib.IsMouseButtonDown(MouseButton.Left) && !_realTouchSeen)
            count = 0;
        if (count > 0) _realTouchSeen = true;
        input.TouchSupported = _realTouchSeen;
        if (count == 0 && _touches.ActiveCount == 0) return;
        _touches.BeginFrame();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            _touches.Report(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
        _touches.EndFrame(input);
    }

    private static void AddCodepoint(InputState input, int cp)
    {
        if (cp < 0x20 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) return;
        if (cp < 0x10000)
        {
            input.AddTypedChar((char)cp);
            return;
        }
        cp -= 0x10000;
        input.AddTypedChar((char)(0xD800 + (cp >> 10)));
        input.AddTypedChar((char)(0xDC00 + (cp & 0x3FF)));
    }

    public void Dispose() => _stream?.Dispose();
}
