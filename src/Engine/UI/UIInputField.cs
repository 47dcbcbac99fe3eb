using System.Numerics;
using Engine.Content;
using Engine.Controls;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A one-line text box: a tap focuses it, typed text goes in, Backspace removes the last character,
/// Enter (or a tap elsewhere) ends editing. Draws its text or placeholder and a blinking caret.
/// </summary>
public sealed class UIInputField : UiSelectable
{
    private string _text = "";
    private bool _focused;
    private double _caretFrom;
    private string? _measuredText;
    private float _measuredSize = -1, _measuredWidth;

    public string Placeholder = "";
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;
    public float FontSize = 32f;
    public Color TextColor = Color.Black;
    public Color PlaceholderColor = new(128, 128, 128);
    public TextAlign Align = TextAlign.Left;
    /// <summary>Space between the rectangle's sides and the text, in reference pixels.</summary>
    public float Padding = 10f;
    public Color CaretColor = Color.Black;
    public float CaretWidth = 3f;
    /// <summary>Seconds of one on-off blink of the caret; 0 keeps it on.</summary>
    public float CaretBlinkRate = 0.85f;

    public event Action<string>? OnValueChanged;
    /// <summary>Raised with the text when editing ends.</summary>
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Raise(OnValueChanged, v);
        }
    }

    [NotContent] public bool IsFocused => _focused;

    [NotContent] public bool CaretVisible
    {
        get
        {
            if (!_focused) return false;
            if (CaretBlinkRate <= 0f) return true;
            var phase = (Object.World.Clock.RealTime - _caretFrom) % CaretBlinkRate;
            return phase < CaretBlinkRate * 0.5f;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _text = Limit(_text);
    }

    protected override void OnDisable()
    {
        if (_focused) EndEdit();
    }

    /// <summary>Starts editing, as a tap on the field does.</summary>
    public void Focus()
    {
        if (!IsInteractable) return;
        Object.World.GetSystem<UiSystem>().SetFocus(this);
        _focused = true;
        RestartCaret();
    }

    /// <summary>Stops editing and raises OnEndEdit with the text.</summary>
    public void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        Object.World.FindSystem<UiSystem>()?.ClearFocus(this);
        Raise(OnEndEdit, _text);
    }

    internal override void PointerDown(Vector2 pointer, in PixelRect area) => Focus();

    /// <summary>Takes this frame's keys and typed text; called while focused.</summary>
    internal void TakeInput(InputState input)
    {
        var changed = false;
        if (input.HasTypedText)
        {
            var sb = new System.Text.StringBuilder(_text);
            foreach (var ch in input.TypedText)
            {
                if (char.IsControl(ch)) continue;
                if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
                sb.Append(ch);
            }
            var typed = sb.ToString();
            changed = typed != _text;
            _text = typed;
        }
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        if (changed)
        {
            RestartCaret();
            Raise(OnValueChanged, _text);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) EndEdit();
    }

    private void RestartCaret() => _caretFrom = Object.World.Clock.RealTime;

    private string Limit(string v)
    {
        if (CharacterLimit <= 0 || v.Length <= CharacterLimit) return v;
        var cut = CharacterLimit;
        // Never leave half of a surrogate pair behind.
        if (char.IsHighSurrogate(v[cut - 1])) cut--;
        return v[..cut];
    }

    private void Raise(Action<string>? handler, string text)
    {
        if (handler == null) return;
        try { handler(text); }
        catch (Exception e) { Object.World.ReportException(this, e); }
    }

    internal override void Draw(UiPainter painter, in UiNode node)
    {
        var scale = node.FontScale;
        var pad = Padding * scale;
        var area = node.Area;
        var inner = new PixelRect(area.X + pad, area.Y, MathF.Max(0f, area.Width - 2 * pad), area.Height);
        var size = FontSize * scale;
        if (_text.Length > 0) painter.Text(inner, _text, size, TextColor, Align, verticalCenter: true);
        else if (Placeholder.Length > 0) painter.Text(inner, Placeholder, size, PlaceholderColor, Align, verticalCenter: true);
        if (!CaretVisible) return;

        var width = TextWidth(painter.Measure, size);
        var x = Align switch
        {
            TextAlign.Center => inner.Center.X + width * 0.5f,
            TextAlign.Right => inner.XMax,
            _ => inner.X + width,
        };
        var caretHeight = MathF.Min(size, area.Height);
        var caret = new PixelRect(x, area.Center.Y - caretHeight * 0.5f, CaretWidth * scale, caretHeight);
        ref var c = ref painter.Add(UiDrawKind.Rect, caret);
        c.Color = CaretColor;
    }

    private float TextWidth(ITextMeasure measure, float size)
    {
        if (_text.Length == 0) return 0f;
        if (!ReferenceEquals(_measuredText, _text) || _measuredSize != size)
        {
            _measuredText = _text;
            _measuredSize = size;
            _measuredWidth = measure.Measure(_text, size).X;
        }
        return _measuredWidth;
    }
}
