namespace Engine.Controls;

/// <summary>
/// What the window library said about one pointer button in one frame: held now, went down since the last
/// frame, went up since the last frame; and how many presses the platform's own event stream saw in that
/// time (0 where there is none to watch).
/// </summary>
public readonly record struct ButtonReading(bool Down, bool Pressed = false, bool Released = false, int StreamPresses = 0);
