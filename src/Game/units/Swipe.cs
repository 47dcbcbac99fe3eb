/*
 * Each frame OnUpdate notes where a press began, measures how far the pointer has moved from
 * there, and raises OnSwipe once that distance passes the threshold. The start point is the state
 * that links frames: a zero vector means no drag is being measured, and Reset puts it back to
 * that. In frames without a finished drag the keyboard is read instead, and both routes end in
 * Raise, which records the direction before calling the listeners.
 */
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
    private Vector2 startTouch;
    private Vector2 swipeDelta;
    private bool isDraging;
    [NotContent] public Action<SwipeType>? OnSwipe;
    private SwipeType swipeType = SwipeType.None;

    public float Sensevity => sensevity;
    public SwipeType LastSwipe => swipeType;
    public bool IsDraging => isDraging;

    protected override void OnUpdate()
    {
        // Resetting while disabled drops a drag in progress, so after enabling again a new press
        // is needed before a drag counts.
        if (!CanSwipe)
        {
            Reset();
            return;
        }
        Tap = false;
        if (Input.GetMouseButtonDown(0))
        {
            Tap = true;
            isDraging = true;
            startTouch = Input.PointerPosition;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Reset();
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
                Reset();
            }
        }
        swipeDelta = Vector2.Zero;
        // After a swipe the start is zero, so a finger still held down measures no distance and
        // cannot raise a second one.
        if (startTouch.LengthSquared() >= 1e-10f)
        {
            if (Input.TouchCount > 0) swipeDelta = Input.GetTouch(0).Position - startTouch;
            // Runs after the touch line, so a held mouse button decides when both are present.
            if (Input.GetMouseButton(0)) swipeDelta = Input.PointerPosition - startTouch;
        }
        if (swipeDelta.Length() > sensevity)
        {
            var x = swipeDelta.X;
            var y = swipeDelta.Y;
            // The longer axis wins and a tie counts as vertical. With the threshold at 125, a drag
            // of (-90, 100) is about 134.5 long, so it passes, and gives Up because 100 exceeds 90
            // and is positive.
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

    /// <summary>Arrow keys and W/A/S/D give the same directions as drags, for players without a touch screen.</summary>
    private void ReadKeys()
    {
        // One direction a frame at most: with several keys pressed in the same frame, the first
        // match in this order wins.
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) Raise(SwipeType.Right);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) Raise(SwipeType.Up);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) Raise(SwipeType.Left);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) Raise(SwipeType.Dawn);
    }

    private void Raise(SwipeType direction)
    {
        swipeType = direction;
        OnSwipe?.Invoke(direction);
    }

    /// <summary>
    /// Leaves swipeType alone, so LastSwipe still tells the last direction after the drag has
    /// ended.
    /// </summary>
    public void Reset()
    {
        isDraging = false;
        swipeDelta = Vector2.Zero;
        startTouch = Vector2.Zero;
    }
}
