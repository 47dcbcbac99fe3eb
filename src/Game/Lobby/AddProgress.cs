using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>A segmented progress bar (display only): starts part-way at random, each click adds one step.</summary>
public sealed class AddProgress : Component
{
    private UISegmentedBar? _bar;

    /// <summary>From 0 to 1.</summary>
    [NotContent] public float Value { get; set; }

    private int Steps => _bar?.SegmentCount ?? 0;

    protected override void OnCreate()
    {
        _bar = GetComponent<UISegmentedBar>();
        var steps = Steps;
        // A bar of fewer than four steps starts empty.
        Value = steps > 3 ? 1f / (steps + 1) * Rand.Range(0, steps - 3) : 0f;
        Show();
    }

    public void Click()
    {
        Value = Math.Clamp(Value + 1f / (Steps + 1), 0f, 1f);
        Show();
    }

    private void Show()
    {
        if (_bar == null) return;
        _bar.Value = Math.Min(Steps, (int)MathF.Round(Value * (Steps + 1)));
    }
}
