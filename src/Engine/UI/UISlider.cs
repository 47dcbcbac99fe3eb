using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A value between MinValue and MaxValue shown by a fill rectangle and a handle; dragged by the
/// pointer when interactable, or only shown (health bars) when not.
/// </summary>
public sealed class UISlider : UiSelectable
{
    /// <summary>Its anchors along the slider's axis follow the value (from the start to the value).</summary>
    public UiRect? FillRect;
    /// <summary>Its anchors along the slider's axis sit at the value.</summary>
    public UiRect? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public bool WholeNumbers;

    public event Action<float>? OnValueChanged;

    private float _min;
    private float _max = 1f;
    private float _value;
    // Content sets fields in file order; clamping waits until all are set.
    private bool _live;

    public float MinValue
    {
        get => _min;
        set { _min = value; Reclamp(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Reclamp(); }
    }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    [NotContent]
    public float NormalizedValue
    {
        get
        {
            var range = _max - _min;
            return MathF.Abs(range) < 1e-9f ? 0f : Math.Clamp((Value - _min) / range, 0f, 1f);
        }
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private protected override bool TintsOwnImage => false;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnCreate()
    {
        base.OnCreate();
        _live = true;
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? Math.Clamp(MathF.Round(v), lo, hi) : v;
    }

    private void Set(float value, bool notify)
    {
        if (!_live || float.IsNaN(value))
        {
            if (!float.IsNaN(value)) _value = value;
            return;
        }
        var v = Clamp(value);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        try { OnValueChanged?.Invoke(v); }
        catch (Exception e) { Object.World.ReportException(this, e); }
    }

    private void Reclamp()
    {
        if (_live) Set(_value, notify: true);
    }

    /// <summary>Moves the fill and handle anchors to the value; the layout calls it before placing them.</summary>
    internal void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var low = reversed ? 1f - n : 0f;
            var high = reversed ? 1f : n;
            FillRect.AnchorMin = WithAxis(FillRect.AnchorMin, axis, low);
            FillRect.AnchorMax = WithAxis(FillRect.AnchorMax, axis, high);
        }
        if (HandleRect != null)
        {
            var at = reversed ? 1f - n : n;
            HandleRect.AnchorMin = WithAxis(HandleRect.AnchorMin, axis, at);
            HandleRect.AnchorMax = WithAxis(HandleRect.AnchorMax, axis, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    internal override void PointerDown(Vector2 pointer, in PixelRect area) => FollowPointer(pointer, area);

    internal override void PointerHeld(Vector2 pointer, in PixelRect area) => FollowPointer(pointer, area);

    private void FollowPointer(Vector2 pointer, in PixelRect area)
    {
        float t = Direction switch
        {
            SliderDirection.LeftToRight => Fraction(pointer.X, area.X, area.Width),
            SliderDirection.RightToLeft => 1f - Fraction(pointer.X, area.X, area.Width),
            SliderDirection.BottomToTop => Fraction(pointer.Y, area.Y, area.Height),
            _ => 1f - Fraction(pointer.Y, area.Y, area.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float p, float start, float length) =>
        MathF.Abs(length) < 1e-6f ? 0f : Math.Clamp((p - start) / length, 0f, 1f);
}
