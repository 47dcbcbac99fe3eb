/*
 * Copies the buttons and left stick of Raylib's pad 0 into the InputState on each Fill call. The
 * Pairs table drives both the polling and the release, so a button added there is covered by both.
 */
using System.Numerics;
using Engine.Controls;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>Fills the engine's gamepad state from the first connected pad; nothing without one.</summary>
public sealed class GamepadReader
{
    private const int Pad = 0;
    /// <summary>
    /// Raylib's LeftTrigger1 and RightTrigger1 are the upper shoulder buttons, hence their pairing
    /// with the shoulders.
    /// </summary>
    private static readonly (PadButton Button, GamepadButton Raylib)[] Pairs =
    [
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown), (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.FaceDown, GamepadButton.RightFaceDown), (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft), (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
    ];

    /// <summary>
    /// Whether the last Fill found a pad. It starts false, so a run without a pad never writes
    /// buttons or stick.
    /// </summary>
    private bool _wasConnected;

    public void Fill(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        input.GamepadConnected = connected;
        if (!connected)
        {
            // A pad pulled out mid-press lets go of everything.
            if (_wasConnected) Release(input);
            // Later frames without a pad then return early, and the release happens once per
            // disconnection.
            _wasConnected = false;
            return;
        }
        _wasConnected = true;
        foreach (var (button, rl) in Pairs) input.SetPadButton(button, Raylib.IsGamepadButtonDown(Pad, rl));
        // The pad's y grows downwards; the game's grows upwards.
        input.SetLeftStick(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
    }

    private static void Release(InputState input)
    {
        foreach (var (button, _) in Pairs) input.SetPadButton(button, false);
        // No further reading would recentre the stick, so its last tilt would otherwise stay.
        input.SetLeftStick(Vector2.Zero);
    }
}
