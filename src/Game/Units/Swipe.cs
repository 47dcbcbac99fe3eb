using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Controls;
using Engine.Objects;

namespace Game.Units;

/// <summary>Turns drags of the mouse or the first touch into one of four strike directions; one press, one swipe.</summary>
public sealed class Swipe : Component
{
    public bool Tap;
    public bool CanSwipe = true;
    [DesignerField] private float sensevity = 125f;
    /// <summary>
    /// The window size <see cref="sensevity"/> is measured for. In other windows the threshold scales as the
    /// interface does (the geometric mean of the width and height ratios), so a swipe is the same gesture on any
    /// screen. Zero keeps the threshold in plain pixels.
    /// </summary>
    [DesignerField] private Vector2 referenceScreen = new(1280, 720);
    /// <summary>How far the gamepad's stick must be pushed (0..1) to strike, and how far back it must come before the next.</summary>
    [DesignerField] private float stickPress = 0.6f;
    [DesignerField] private float stickRelease = 0.3f;
    // A stick that is still pushed (held through a pause, say) must come back before it strikes.
    private bool stickArmed;
    private Vector2 startTouch;
    private Vector2 swipeDelta;
    private bool isDraging;
    [NotContent] public Action<SwipeType>? OnSwipe;
    private SwipeType swipeType = SwipeType.None;

    public float Sensevity => sensevity;

    /// <summary>The drag, in window pixels, that makes a swipe in a window of this size.</summary>
    public float ThresholdFor(Vector2 screen)
    {
        if (referenceScreen.X <= 0 || referenceScreen.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return sensevity;
        return sensevity * MathF.Sqrt(screen.X / referenceScreen.X * (screen.Y / referenceScreen.Y));
    }
    public SwipeType LastSwipe => swipeType;
    public bool IsDraging => isDraging;

    protected override void OnUpdate()
    {
        if (!CanSwipe)
        {
            Reset();
            stickArmed = false;
            return;
        }
        Tap = false;
        // A press that ends in this frame is still measured to where it was let go, so a quick flick strikes.
        var released = false;
        if (Input.GetMouseButtonDown(0))
        {
            Tap = true;
            isDraging = true;
            startTouch = Input.PointerPosition;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            released = true;
        }
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                Tap = true;
                isDraging = true;
                startTouch = touch.Position;
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                released = true;
            }
        }
        swipeDelta = Vector2.Zero;
        if (startTouch.LengthSquared() >= 1e-10f)
        {
            if (Input.TouchCount > 0) swipeDelta = Input.GetTouch(0).Position - startTouch;
            if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) swipeDelta = Input.PointerPosition - startTouch;
        }
        if (released && swipeDelta.Length() <= ThresholdFor(Input.ScreenSize))
        {
            Reset();
            ReadKeys();
            return;
        }
        if (swipeDelta.Length() > ThresholdFor(Input.ScreenSize))
        {
            var x = swipeDelta.X;
            var y = swipeDelta.Y;
            var direction = MathF.Abs(x) > MathF.Abs(y)
                ? (x < 0 ? SwipeType.Left : SwipeType.Right)
                : (y < 0 ? SwipeType.Dawn : SwipeType.Up);
            Raise(direction);
            Reset();
        }
        else
        {
            ReadKeys();
        }
    }

    /// <summary>
    /// Arrow keys, W/A/S/D, a gamepad's d-pad and a flick of its left stick give the same directions
    /// as drags, for players without a touch screen.
    /// </summary>
    private void ReadKeys()
    {
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetPadButtonDown(PadButton.DPadRight)) Raise(SwipeType.Right);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || Input.GetPadButtonDown(PadButton.DPadUp)) Raise(SwipeType.Up);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetPadButtonDown(PadButton.DPadLeft)) Raise(SwipeType.Left);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || Input.GetPadButtonDown(PadButton.DPadDown)) Raise(SwipeType.Dawn);
        else ReadStick();
    }

    private void ReadStick()
    {
        var stick = Input.LeftStick;
        var push = stick.Length();
        if (push < stickRelease)
        {
            stickArmed = true;
            return;
        }
        if (!stickArmed || push < stickPress) return;
        stickArmed = false;
        // Classified as a drag is: mostly sideways or mostly up and down, ties vertical.
        Raise(MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? (stick.X < 0 ? SwipeType.Left : SwipeType.Right)
            : (stick.Y < 0 ? SwipeType.Dawn : SwipeType.Up));
    }

    private void Raise(SwipeType direction)
    {
        swipeType = direction;
        OnSwipe?.Invoke(direction);
    }

    public void Reset()
    {
        isDraging = false;
        swipeDelta = Vector2.Zero;
        startTouch = Vector2.Zero;
    }
}
