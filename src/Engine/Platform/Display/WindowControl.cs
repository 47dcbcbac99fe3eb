namespace Engine.Platform;

/// <summary>What the game may ask of the window; the desktop host provides it.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
}

/// <summary>No window: the flag is only remembered.</summary>
public sealed class NoWindow : IWindowControl
{
    public bool Fullscreen { get; set; }
}
