using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.UI;

namespace Game.Feedback;

/// <summary>One floating number: its text and the dark copy behind it that keeps it readable on any ground.</summary>
public sealed class DamageNumberLabel : Component
{
    public UIText? text;
    public UIText? shadow;

    private float _shadowAlpha = -1f;

    /// <summary>Shows <paramref name="value"/> in <paramref name="color"/>, at <paramref name="alpha"/> and <paramref name="scale"/>.</summary>
    public void Set(string value, Color color, float alpha, float scale)
    {
        if (text != null)
        {
            text.Text = value;
            text.Color = color.WithAlpha(color.A / 255f * alpha);
            text.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (shadow != null)
        {
            if (_shadowAlpha < 0) _shadowAlpha = shadow.Color.A / 255f;
            shadow.Text = value;
            shadow.Color = shadow.Color.WithAlpha(_shadowAlpha * alpha);
            shadow.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>The text showing now (for checks).</summary>
    public string? Shown => text?.Text;
}
