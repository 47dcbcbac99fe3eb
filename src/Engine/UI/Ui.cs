using Engine.Controls;
using Engine.Loop;

namespace Engine.UI;

/// <summary>The current world's interface, for game code.</summary>
public static class Ui
{
    public static UiSystem Current => World.Current.GetSystem<UiSystem>();

    /// <summary>Whether the mouse pointer is over an interface element that takes the pointer.</summary>
    public static bool IsPointerOverUi() => Current.IsPointerOverUi(World.Current.Input.PointerPosition);

    /// <summary>Whether the touch at this index of this frame's touches is over such an element.</summary>
    public static bool IsPointerOverUi(int touchIndex)
    {
        var input = World.Current.Input;
        if (touchIndex < 0 || touchIndex >= input.TouchCount) return false;
        return Current.IsPointerOverUi(input.GetTouch(touchIndex).Position);
    }
}
