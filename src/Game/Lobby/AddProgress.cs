using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>
/// A segmented progress bar (display only): starts part-way at random, each click adds one step.
/// The value is kept in the key-value store, so the bar does not jump to a new random value at every visit.
/// </summary>
public sealed class AddProgress : Component
{
    /// <summary>Where the value is kept; empty keeps nothing.</summary>
    public string storeKey = "";
    private UISegmentedBar? _bar;

    /// <summary>From 0 to 1.</summary>
    [NotContent] public float Value { get; set; }

    private int Steps => _bar?.SegmentCount ?? 0;

    protected override void OnCreate()
    {
        _bar = GetComponent<UISegmentedBar>();
        var steps = Steps;
        if (TryRestore(out var kept)) Value = kept;
        else
        {
            // A bar of fewer than four steps starts empty.
            Value = steps > 3 ? 1f / (steps + 1) * Rand.Range(0, steps - 3) : 0f;
            Keep();
        }
        Show();
    }

    public void Click()
    {
        Value = Math.Clamp(Value + 1f / (Steps + 1), 0f, 1f);
        Keep();
        Show();
    }

    private bool TryRestore(out float value)
    {
        value = 0f;
        if (storeKey.Length == 0 || Object.World.KeyValues.GetString(storeKey) is not { } text) return false;
        // A hand-edited or foreign value is drawn afresh.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0f and <= 1f;
    }

    private void Keep()
    {
        if (storeKey.Length > 0) Object.World.KeyValues.SetString(storeKey, Value.ToString("R", CultureInfo.InvariantCulture));
    }

    private void Show()
    {
        if (_bar == null) return;
        _bar.Value = Math.Min(Steps, (int)MathF.Round(Value * (Steps + 1)));
    }
}
