using System.Numerics;
using Engine.Controls;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The interface of one world: lays out the active canvases, takes taps before the 3D scene,
/// tracks hover, presses, slider drags and the focused input field, and fills the draw list.
/// Layout runs in window pixels with y up, like the pointer; only <see cref="UiPainter"/> turns it y-down.
/// </summary>
public sealed class UiSystem : EngineSystem, IUiDrawSource
{
    public override int StepOrder => 10;

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDialog> _dialogs = new();
    private readonly UiLayout _layout = new();
    private readonly UiPainter _painter = new();
    private readonly CameraProjection _projection = new();
    private long _canvasSequence;
    private UiSelectable? _hovered;
    private UiSelectable? _pressed;
    private UIInputField? _focused;
    private readonly Func<Vector3, Vector2?> _defaultWorldToScreen;
    private Func<Vector3, Vector2?> _worldToScreen;
    private ITextMeasure _textMeasure = new ApproximateTextMeasure();

    public UiSystem()
    {
        _defaultWorldToScreen = DefaultWorldToScreen;
        _worldToScreen = _defaultWorldToScreen;
    }

    /// <summary>How much larger every text is drawn than its layout says (the player's text size), 0.5 to 2.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
    private float _textScale = 1f;

    public override int TapOrder => 0;

    /// <summary>Measures text as the window draws it; the host sets it, headless runs approximate.</summary>
    public ITextMeasure TextMeasure
    {
        get => _textMeasure;
        set => _textMeasure = value ?? new ApproximateTextMeasure();
    }

    /// <summary>
    /// Projects a world point to window pixels (y up, like the pointer), or null when it is behind the
    /// camera. Places world canvases. The desktop host sets its camera's projection; the default
    /// projects with the first active <see cref="CameraView"/>; null restores it.
    /// </summary>
    public Func<Vector3, Vector2?> WorldToScreen
    {
        get => _worldToScreen;
        set => _worldToScreen = value ?? _defaultWorldToScreen;
    }

    public UIInputField? FocusedField => _focused;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Any button was clicked (by a tap or in code), before its own handlers run; for interface sounds.</summary>
    public event Action<UIButton>? ButtonClicked;

    internal void NotifyClicked(UIButton button)
    {
        try { ButtonClicked?.Invoke(button); }
        catch (Exception e) { World.Log.Write($"Button click listener failed: {e}"); }
    }

    // ---- canvases ----

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>World canvases behind screen ones; then by sort order; then in the order they came.</summary>
    private static bool DrawsBefore(Canvas a, Canvas b)
    {
        var aWorld = a.RenderMode == CanvasRenderMode.WorldSpace;
        var bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return aWorld;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.Sequence < b.Sequence;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always already in order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsBefore(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void Layout(Vector2 windowSize)
    {
        SortCanvases();
        _projection.Invalidate();
        _layout.Build(_canvases, windowSize, WorldToScreen);
    }

    private Vector2? DefaultWorldToScreen(Vector3 world) => _projection.Project(World, _layout.WindowSize, world);

    // ---- dialogs ----

    /// <summary>A dialog is shown: nothing outside it can be pressed.</summary>
    public bool DialogOpen => _dialogs.Count > 0;

    internal void OpenDialog(UiDialog dialog)
    {
        _dialogs.Remove(dialog);
        _dialogs.Add(dialog);
    }

    internal void CloseDialog(UiDialog dialog) => _dialogs.Remove(dialog);

    /// <summary>The layout nodes [start, end) of the dialog on top, or false when none is laid out.</summary>
    private bool DialogNodes(out int start, out int end)
    {
        start = end = 0;
        if (_dialogs.Count == 0) return false;
        start = _layout.IndexOf(_dialogs[^1].Object);
        if (start < 0) return false;
        // The layout is depth first, so the dialog's nodes follow it without a gap.
        end = start + 1;
        while (end < _layout.Count && IsUnder(end, start)) end++;
        return true;
    }

    private bool IsUnder(int node, int ancestor)
    {
        for (var i = _layout[node].Parent; i >= 0; i = _layout[i].Parent)
            if (i == ancestor) return true;
        return false;
    }

    // ---- pointer ----

    /// <summary>The top-most element under the pointer that takes it, or null; <paramref name="node"/> is its layout node.</summary>
    private UiElement? Raycast(Vector2 pointer, out int node)
    {
        var from = 0;
        var to = _layout.Count;
        if (DialogNodes(out var start, out var end))
        {
            from = start;
            to = end;
        }
        for (var i = to - 1; i >= from; i--)
        {
            ref var n = ref _layout[i];
            if (!n.HasElements || !n.Canvas.BlocksRaycasts || !n.Area.Contains(pointer)) continue;
            var comps = n.Object.Components;
            for (var k = comps.Count - 1; k >= 0; k--)
            {
                if (comps[k] is UiElement e && e.RaycastTarget && e.IsActiveAndEnabled)
                {
                    node = i;
                    return e;
                }
            }
        }
        node = -1;
        return null;
    }

    /// <summary>The selectable that handles a hit: the element itself, else the nearest on its object or above it.</summary>
    private UiSelectable? Handler(UiElement hit, int node, out int handlerNode)
    {
        handlerNode = node;
        if (hit is UiSelectable own) return own;
        for (var i = node; i >= 0; i = _layout[i].Parent)
        {
            var comps = _layout[i].Object.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is UiSelectable s && s.IsActiveAndEnabled)
                {
                    handlerNode = i;
                    return s;
                }
            }
        }
        return null;
    }

    /// <summary>Whether an interface element that takes the pointer lies under this window point (y up).</summary>
    public bool IsPointerOverUi(Vector2 pointer)
    {
        Layout(World.Input.ScreenSize);
        return Raycast(pointer, out _) != null;
    }

    /// <summary>The element a tap at this point would hit, and the selectable that would handle it.</summary>
    public UiElement? ElementAt(Vector2 pointer, out UiSelectable? handler)
    {
        Layout(World.Input.ScreenSize);
        var hit = Raycast(pointer, out var node);
        handler = hit == null ? null : Handler(hit, node, out _);
        return hit;
    }

    /// <summary>Where an object's rectangle lies now in the window (pixels, y up); false when it is not laid out.</summary>
    public bool TryGetWindowRect(SceneObject obj, out PixelRect rect)
    {
        Layout(World.Input.ScreenSize);
        var i = _layout.IndexOf(obj);
        rect = i >= 0 ? _layout[i].Area : default;
        return i >= 0;
    }

    /// <summary>Taps the interface took (over any element) since the world began; a replay compares them.</summary>
    public long TapsTaken { get; private set; }

    /// <summary>The selectable the pointer is pressing now, if any.</summary>
    public UiSelectable? Pressed => _pressed;

    protected override bool Tap(Vector2 pointer)
    {
        Layout(World.Input.ScreenSize);
        var hit = Raycast(pointer, out var node);
        UiSelectable? handler = null;
        var handlerNode = -1;
        if (hit != null) handler = Handler(hit, node, out handlerNode);
        if (_focused != null && !ReferenceEquals(handler, _focused)) _focused.EndEdit();
        if (hit == null) return false;
        TapsTaken++;
        if (handler != null && handler.IsInteractable)
        {
            SetPressed(handler);
            handler.PointerDown(pointer, _layout[handlerNode].Area);
        }
        return true;
    }

    protected override void FrameAdvance(float deltaTime)
    {
        var input = World.Input;
        var touching = input.TouchCount > 0;
        var pointer = touching ? input.GetTouch(0).Position : input.PointerPosition;
        var held = input.GetMouseButton(0) || touching && input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);

        if (_canvases.Count > 0 || _pressed != null || _hovered != null)
        {
            Layout(input.ScreenSize);
            var hit = Raycast(pointer, out var node);
            var over = hit == null ? null : Handler(hit, node, out _);
            SetHovered(over != null && over.IsInteractable ? over : null);
        }

        if (_pressed != null)
        {
            if (!held || !_pressed.IsInteractable)
            {
                var released = _pressed;
                SetPressed(null);
                released.PointerReleased();
            }
            else
            {
                var i = _layout.IndexOf(_pressed.Object);
                if (i >= 0) _pressed.PointerHeld(pointer, _layout[i].Area);
            }
        }

        if (_focused != null)
        {
            if (_focused.IsInteractable) _focused.TakeInput(input);
            else _focused.EndEdit();
        }
    }

    private void SetHovered(UiSelectable? s)
    {
        if (ReferenceEquals(s, _hovered)) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = s;
        if (s != null) s.Hovered = true;
    }

    private void SetPressed(UiSelectable? s)
    {
        if (_pressed != null) _pressed.Held = false;
        _pressed = s;
        if (s != null) s.Held = true;
    }

    internal void SetFocus(UIInputField field)
    {
        if (ReferenceEquals(_focused, field)) return;
        var previous = _focused;
        _focused = field;
        previous?.EndEdit();
    }

    internal void ClearFocus(UIInputField field)
    {
        if (ReferenceEquals(_focused, field)) _focused = null;
    }

    // ---- drawing ----

    /// <summary>Clears <paramref name="list"/> and fills it with every active canvas, back to front.</summary>
    public void BuildDrawList(UiDrawList list, Vector2 windowSize)
    {
        list.Clear();
        Layout(windowSize);
        var stamp = _layout.Stamp;
        for (var i = 0; i < _layout.Count; i++)
        {
            ref var n = ref _layout[i];
            if (!n.HasElements) continue;
            var comps = n.Object.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is UiSelectable s && s.Target != null && s.IsActiveAndEnabled)
                {
                    s.Target.TintColor = s.CurrentTint;
                    s.Target.TintStamp = stamp;
                }
            }
        }
        _painter.List = list;
        _painter.WindowHeight = windowSize.Y;
        _painter.Measure = TextMeasure;
        _painter.Stamp = stamp;
        _painter.TextScale = TextScale;
        // An open dialog draws last, above every canvas.
        if (!DialogNodes(out var start, out var end)) start = end = _layout.Count;
        DrawNodes(0, start);
        DrawNodes(end, _layout.Count);
        DrawNodes(start, end);
        _painter.List = null!;
    }

    private void DrawNodes(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            ref var n = ref _layout[i];
            if (!n.HasElements) continue;
            var comps = n.Object.Components;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k] is UiElement e && e.IsActiveAndEnabled) e.Draw(_painter, n);
        }
    }

    protected override void ObjectRemoved(SceneObject obj)
    {
        if (_hovered?.Object == obj) SetHovered(null);
        if (_pressed?.Object == obj) SetPressed(null);
        if (_focused?.Object == obj) _focused = null;
        for (var i = _dialogs.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_dialogs[i].Object, obj)) _dialogs.RemoveAt(i);
    }

    protected override void Reset()
    {
        _canvases.Clear();
        _dialogs.Clear();
        _hovered = null;
        _pressed = null;
        _focused = null;
    }
}
