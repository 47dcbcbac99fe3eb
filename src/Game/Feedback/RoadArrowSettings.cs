using Engine;
using Engine.Content;

namespace Game.Feedback;

/// <summary>The faint ground arrows that tell which swipe strikes which road, and the swipe sign beside each.</summary>
public sealed class RoadArrowSettings : ConfigAsset
{
    public sealed class Sign
    {
        public SwipeType Swipe;
        public string Text = "";
    }

    /// <summary>Where the arrow begins, from the hero (world units along the road).</summary>
    public float Start = 1.4f;
    public float Length = 1.5f;
    public float Width = 0.14f;
    /// <summary>Length of each stroke of the head.</summary>
    public float HeadLength = 0.5f;
    /// <summary>Degrees between the head's strokes and the shaft.</summary>
    public float HeadAngle = 35f;
    public float Lift = 0.02f;
    public Color Color = new(255, 255, 255, 90);
    /// <summary>A world-space label with a UIText, showing the swipe's sign past the arrow's tip; none without it.</summary>
    public Template? label;
    /// <summary>How far past the tip the sign stands, and how high.</summary>
    public float LabelGap = 0.5f;
    public float LabelHeight = 0.3f;
    public List<Sign> Signs = new();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (Length <= 0) return (nameof(Length), "must be above 0");
        if (Width <= 0) return (nameof(Width), "must be above 0");
        if (Start < 0) return (nameof(Start), "must not be negative");
        return null;
    }

    public string? SignFor(SwipeType swipe)
    {
        foreach (var s in Signs)
            if (s.Swipe == swipe) return s.Text;
        return null;
    }
}
