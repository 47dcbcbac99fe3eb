using Engine.Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>The game's window requests on the Raylib window: fullscreen is a borderless window the size of the monitor.</summary>
public sealed class RaylibWindow : IWindowControl
{
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
