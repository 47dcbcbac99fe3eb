using Engine.Objects;

namespace Desktop.Placeholder;

/// <summary>A line of text the window draws itself, centred, for the placeholder scene (no interface layer needed).</summary>
public sealed class PlaceholderCaption : Component
{
    public string Text = "";
    public float FontSize = 32f;
    public Engine.Color Color = Engine.Color.White;
    /// <summary>Vertical position of the line's centre, as a share of the window height from the top.</summary>
    public float HeightFraction = 0.1f;
    public bool Bold;
}
