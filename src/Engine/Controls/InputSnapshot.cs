using System.Numerics;

namespace Engine.Controls;

/// <summary>
/// Everything one frame's <see cref="InputState"/> holds, as plain data: what a replay records and
/// puts back. Reused between frames; <see cref="CopyFrom"/> copies without allocating once warm.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Words of 64 bits that hold a bit for every key code.</summary>
    public static readonly int KeyWords = (Enum.GetValues<Key>().Max(k => (int)k) + 64) / 64;

    public Vector2 Pointer;
    public Vector2 ScreenSize;
    public bool TouchSupported;
    /// <summary>Bit b: mouse button b.</summary>
    public byte ButtonsHeld, ButtonsDown, ButtonsUp;
    public readonly ulong[] KeysHeld = new ulong[KeyWords];
    public readonly ulong[] KeysDown = new ulong[KeyWords];
    public readonly ulong[] KeysUp = new ulong[KeyWords];
    public readonly List<Touch> Touches = new();
    public readonly List<Vector2> Taps = new();
    public string TypedText = "";
    public bool GamepadConnected;
    public Vector2 LeftStick;
    /// <summary>Bit b: gamepad button b.</summary>
    public ushort PadHeld, PadDown;

    public void CopyFrom(InputSnapshot other)
    {
        Pointer = other.Pointer;
        ScreenSize = other.ScreenSize;
        TouchSupported = other.TouchSupported;
        ButtonsHeld = other.ButtonsHeld;
        ButtonsDown = other.ButtonsDown;
        ButtonsUp = other.ButtonsUp;
        other.KeysHeld.CopyTo(KeysHeld, 0);
        other.KeysDown.CopyTo(KeysDown, 0);
        other.KeysUp.CopyTo(KeysUp, 0);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Taps.Clear();
        Taps.AddRange(other.Taps);
        TypedText = other.TypedText;
        GamepadConnected = other.GamepadConnected;
        LeftStick = other.LeftStick;
        PadHeld = other.PadHeld;
        PadDown = other.PadDown;
    }

    public InputSnapshot Clone()
    {
        var copy = new InputSnapshot();
        copy.CopyFrom(this);
        return copy;
    }

    public static void SetBit(ulong[] words, int index) => words[index >> 6] |= 1UL << (index & 63);
    public static bool HasBit(ulong[] words, int index) => (words[index >> 6] & (1UL << (index & 63))) != 0;
}
