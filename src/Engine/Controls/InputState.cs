/*
 * Holds what the player's devices report for one frame and answers the game's questions about it.
 * The host's setters compare each new held value with the stored one, and from the difference
 * derive the press and release edges and the taps that the getters then return. EndFrame drops
 * those edges but keeps the held state, because the next frame's setters need it for their
 * comparison. Capture and Apply move the whole state to and from an InputSnapshot, so a replay can
 * stand in for the setters.
 */
using System.Numerics;

namespace Engine.Controls;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Input of the current frame, filled by the host before the frame runs.
/// Pointer positions are in window pixels with y growing upwards.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Sizes the three mouse arrays and bounds every index check. Capture packs each array into a
    /// byte, so more than 8 buttons would lose bits.
    /// </summary>
    private const int Buttons = 3;
    private readonly bool[] _held = new bool[Buttons];
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _up = new bool[Buttons];
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();
    private readonly bool[] _padHeld = new bool[PadButtons];
    private readonly bool[] _padDown = new bool[PadButtons];
    /// <summary>
    /// Start is the last member with value 12, so this is 13, and slot 0 belongs to None, which the
    /// getters and SetPadButton reject. A button added after Start would be refused until this
    /// changes; the snapshot's ushort has room for 16.
    /// </summary>
    private const int PadButtons = (int)PadButton.Start + 1;
    private readonly List<Touch> _touches = new();
    private readonly List<Vector2> _taps = new();
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool TouchSupported { get; set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    /// <summary>Places where the player tapped this frame (a primary press).</summary>
    public IReadOnlyList<Vector2> Taps => _taps;
    /// <summary>
    /// Builds a new string on each read; HasTypedText answers without that cost.
    /// </summary>
    public string TypedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;

    /// <summary>
    /// An index outside 0 to 2 reads as not held instead of throwing, whereas GetTouch throws on a
    /// bad index.
    /// </summary>
    public bool GetMouseButton(int button) => button is >= 0 and < Buttons && _held[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && _down[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && _up[button];
    public Touch GetTouch(int index) => _touches[index];
    public bool GetKey(Key key) => _keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    /// <summary>A gamepad is connected (the first one is read).</summary>
    public bool GamepadConnected { get; set; }
    /// <summary>The gamepad's left stick, each axis -1..1, y growing upwards.</summary>
    public Vector2 LeftStick { get; private set; }
    public bool GetPadButton(PadButton button) => button is > PadButton.None and <= PadButton.Start && _padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => button is > PadButton.None and <= PadButton.Start && _padDown[(int)button];

    // ---- host side ----

    public void SetPointer(Vector2 position) => PointerPosition = position;

    /// <summary>
    /// Edges are set here but not cleared, so a press and a release sent before EndFrame leave both
    /// down and up true while held is false.
    /// </summary>
    public void SetButton(int button, bool held)
    {
        if (button is < 0 or >= Buttons) return;
        if (held && !_held[button])
        {
            _down[button] = true;
            // The tap takes the pointer position stored at this moment, so SetPointer has to come
            // before SetButton in the frame.
            if (button == 0) _taps.Add(PointerPosition);
        }
        if (!held && _held[button]) _up[button] = true;
        // Stored last, because both edge tests above compare against the previous value.
        _held[button] = held;
    }

    public void SetKey(Key key, bool held)
    {
        // Add returns true only for a key not yet in the set, so repeating held for a key raises
        // no second press edge.
        if (held && _keysHeld.Add(key)) _keysDown.Add(key);
        if (!held && _keysHeld.Remove(key)) _keysUp.Add(key);
    }

    public void SetPadButton(PadButton button, bool held)
    {
        if (button is <= PadButton.None or > PadButton.Start) return;
        if (held && !_padHeld[(int)button]) _padDown[(int)button] = true;
        _padHeld[(int)button] = held;
    }

    /// <summary>
    /// Clamps each axis on its own, so a diagonal of (1, 1) keeps its length of about 1.41.
    /// </summary>
    public void SetLeftStick(Vector2 stick) =>
        LeftStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));

    /// <summary>
    /// The list is emptied each frame, so a finger that stays down must be added again every frame;
    /// only its Began phase counts as a tap.
    /// </summary>
    public void AddTouch(Touch touch)
    {
        _touches.Add(touch);
        if (touch.Phase == TouchPhase.Began) _taps.Add(touch.Position);
    }

    public void AddTypedText(string text) => _typed.Append(text);

    public void AddTypedChar(char c) => _typed.Append(c);

    // ---- replays ----

    /// <summary>Copies this frame's whole state into <paramref name="into"/>.</summary>
    public void Capture(InputSnapshot into)
    {
        into.Pointer = PointerPosition;
        into.ScreenSize = ScreenSize;
        into.TouchSupported = TouchSupported;
        into.ButtonsHeld = Bits(_held);
        into.ButtonsDown = Bits(_down);
        into.ButtonsUp = Bits(_up);
        KeyBits(_keysHeld, into.KeysHeld);
        KeyBits(_keysDown, into.KeysDown);
        KeyBits(_keysUp, into.KeysUp);
        into.Touches.Clear();
        into.Touches.AddRange(_touches);
        into.Taps.Clear();
        into.Taps.AddRange(_taps);
        into.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        into.GamepadConnected = GamepadConnected;
        into.LeftStick = LeftStick;
        into.PadHeld = (ushort)WideBits(_padHeld);
        into.PadDown = (ushort)WideBits(_padDown);
    }

    /// <summary>Replaces this frame's whole state with a recorded one: edges and taps as they were, not derived again.</summary>
    public void Apply(InputSnapshot from)
    {
        // Writes the fields directly: going through the setters would derive edges from whatever
        // was held before and add taps a second time.
        PointerPosition = from.Pointer;
        ScreenSize = from.ScreenSize;
        TouchSupported = from.TouchSupported;
        for (var b = 0; b < Buttons; b++)
        {
            _held[b] = (from.ButtonsHeld & (1 << b)) != 0;
            _down[b] = (from.ButtonsDown & (1 << b)) != 0;
            _up[b] = (from.ButtonsUp & (1 << b)) != 0;
        }
        SetKeys(_keysHeld, from.KeysHeld);
        SetKeys(_keysDown, from.KeysDown);
        SetKeys(_keysUp, from.KeysUp);
        _touches.Clear();
        _touches.AddRange(from.Touches);
        _taps.Clear();
        _taps.AddRange(from.Taps);
        _typed.Clear();
        _typed.Append(from.TypedText);
        GamepadConnected = from.GamepadConnected;
        LeftStick = from.LeftStick;
        for (var b = 0; b < PadButtons; b++)
        {
            _padHeld[b] = (from.PadHeld & (1 << b)) != 0;
            _padDown[b] = (from.PadDown & (1 << b)) != 0;
        }
    }

    private static byte Bits(bool[] flags) => (byte)WideBits(flags);

    /// <summary>
    /// Flag b becomes bit b, so true, false, true gives 1 + 4 = 5.
    /// </summary>
    private static int WideBits(bool[] flags)
    {
        var bits = 0;
        for (var b = 0; b < flags.Length; b++) if (flags[b]) bits |= 1 << b;
        return bits;
    }

    private static void KeyBits(HashSet<Key> keys, ulong[] words)
    {
        // The snapshot's arrays are reused and SetBit only turns bits on, so old keys would linger
        // without this. Key code 70 lands in word 1, bit 6.
        Array.Clear(words);
        foreach (var k in keys) InputSnapshot.SetBit(words, (int)k);
    }

    private static void SetKeys(HashSet<Key> keys, ulong[] words)
    {
        keys.Clear();
        // Walks every bit, turning index i back into key code i, the inverse of KeyBits.
        for (var i = 0; i < words.Length * 64; i++)
            if (InputSnapshot.HasBit(words, i)) keys.Add((Key)i);
    }

    /// <summary>Clears this frame's edges; held state stays.</summary>
    internal void EndFrame()
    {
        // Without this call between frames, a single press would read as new again in the next
        // frame, and taps and text would pile up.
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        Array.Clear(_padDown);
        _touches.Clear();
        _taps.Clear();
        _typed.Clear();
    }
}
