namespace Game.Units;

/// <summary>The four strike directions; None means no swipe is waiting.</summary>
public enum SwipeType
{
    Right = 0,
    Up = 1,
    Left = 2,
    Dawn = 3,
    None = 4,
}
