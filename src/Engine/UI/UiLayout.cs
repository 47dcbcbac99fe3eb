/*
 * Turns the canvas tree into a flat array of nodes, each holding a window rectangle and the offset
 * and scale that map its local units to window pixels. Build starts a pass: each active canvas
 * that isn't nested becomes a root, placed from the window size or from a projected 3D position,
 * and Visit then walks its children depth first. A parent therefore precedes its descendants, and
 * roots keep the order of the list passed in. Nodes and returned references belong to the current
 * pass, since the next one overwrites the same array.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Places every element of the active canvases, back to front, in window pixels (y up).
/// The node array is reused; a pass allocates nothing once it has grown to the interface's size.
/// </summary>
internal sealed class UiLayout
{
    private UiNode[] _nodes = new UiNode[128];

    public int Count { get; private set; }
    /// <summary>
    /// Goes up on each Build, even when an empty window leaves no nodes.
    /// </summary>
    public long Stamp { get; private set; }
    public Vector2 WindowSize { get; private set; }

    /// <summary>
    /// Not checked against Count: slots from Count upwards may still hold nodes of an earlier pass.
    /// </summary>
    public ref UiNode this[int i] => ref _nodes[i];

    public void Build(List<Canvas> canvases, Vector2 windowSize, Func<Vector3, Vector2?> worldToScreen)
    {
        Count = 0;
        Stamp++;
        WindowSize = windowSize;
        if (windowSize.X <= 0 || windowSize.Y <= 0) return;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace) AddWorldRoot(canvas, worldToScreen);
            else AddScreenRoot(canvas, windowSize);
        }
    }

    /// <summary>A canvas inside another is laid out as a plain element of the outer one.</summary>
    private static bool IsNested(Canvas canvas)
    {
        // Only an enabled outer canvas counts, so switching it off while its object stays active
        // makes the inner canvas a root of its own.
        for (var o = canvas.Object.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled) return true;
        return false;
    }

    private void AddScreenRoot(Canvas canvas, Vector2 window)
    {
        // A 1280x720 window with a 1920x1080 reference gives s = 2/3 and a local area of
        // 1920x1080; other aspect ratios change the local size, never the window coverage.
        var s = canvas.ScaleFor(window);
        var local = new PixelRect(0, 0, window.X / s, window.Y / s);
        AddRoot(canvas, local, Vector2.Zero, new Vector2(s, s));
    }

    private void AddWorldRoot(Canvas canvas, Func<Vector3, Vector2?> worldToScreen)
    {
        var t = canvas.Transform;
        var rect = FindRect(canvas.Object);
        var size = rect?.SizeDelta ?? canvas.ReferenceResolution;
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (size.X <= 0 || size.Y <= 0) return;
        var origin = t.Position;
        var at = worldToScreen(origin);
        // Pixels per reference pixel: project a step along the canvas's own width.
        var across = worldToScreen(origin + t.Right * (canvas.WorldScale * t.LossyScale.X * size.X));
        if (at is not { } p || across is not { } q) return;
        var s = Vector2.Distance(p, q) / size.X;
        // Written as a negation so that NaN is rejected along with zero.
        if (!(s > 1e-6f)) return;
        var local = new PixelRect(0, 0, size.X, size.Y);
        // Puts the pivot on the projected point: size 200x100, s = 0.5 and a centred pivot start
        // the canvas 50 pixels left of p and 25 below.
        AddRoot(canvas, local, p - s * pivot * size, new Vector2(s, s));
    }

    private void AddRoot(Canvas canvas, in PixelRect local, Vector2 offset, Vector2 scale)
    {
        var index = Push();
        ref var n = ref _nodes[index];
        n.Object = canvas.Object;
        n.Canvas = canvas;
        n.Parent = -1;
        n.Local = local;
        n.Offset = offset;
        n.Scale = scale;
        n.Area = ToWindow(local, offset, scale);
        n.HasElements = ScanComponents(canvas.Object, out var rect);
        if (rect != null) rect.LastWindowRect = n.Area;
        var children = canvas.Object.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i], index);
    }

    private void Visit(SceneObject obj, int parent)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var hasElements = ScanComponents(obj, out var rect);
        var index = Push();
        // Take these references only after Push, which may replace the array and leave older ones
        // pointing into the discarded copy.
        ref var p = ref _nodes[parent];
        ref var n = ref _nodes[index];
        var local = rect != null ? rect.LayoutIn(p.Local) : p.Local;
        var k = new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        var offset = p.Offset;
        var scale = p.Scale;
        if (k != Vector2.One)
        {
            // Scaled about its own pivot; its children scale with it.
            var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
            var c = local.Min + local.Size * pivot;
            // Keeps the pivot point still: with offset 0, scale 2, c = 50 and k = 0.5, the offset
            // becomes 50 and the scale 1, so c stays at pixel 100.
            offset = p.Offset + p.Scale * c * (Vector2.One - k);
            scale = p.Scale * k;
        }
        n.Object = obj;
        n.Canvas = p.Canvas;
        n.Parent = parent;
        n.Local = local;
        n.Offset = offset;
        n.Scale = scale;
        n.Area = ToWindow(local, offset, scale);
        n.HasElements = hasElements;
        if (rect != null) rect.LastWindowRect = n.Area;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i], index);
    }

    /// <summary>
    /// Sorting the corners keeps width and height positive when a negative scale mirrors the
    /// element.
    /// </summary>
    private static PixelRect ToWindow(in PixelRect local, Vector2 offset, Vector2 scale) =>
        PixelRect.FromCorners(offset + scale * local.Min, offset + scale * local.Max);

    /// <summary>Finds the object's rectangle, brings sliders' fill and handle up to date, and says whether it has elements.</summary>
    private static bool ScanComponents(SceneObject obj, out UiRect? rect)
    {
        rect = null;
        var any = false;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is UiRect r) rect ??= r;
            else if (c is UiElement e)
            {
                any = true;
                // Must run before the children are visited, because it moves the anchors from
                // which a fill or handle below this object is laid out.
                if (e is UISlider s && s.IsActiveAndEnabled) s.UpdateVisuals();
            }
        }
        return any;
    }

    private static UiRect? FindRect(SceneObject obj) => obj.GetComponent<UiRect>();

    private int Push()
    {
        if (Count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return Count++;
    }

    /// <summary>The node of an object in this layout, or -1.</summary>
    public int IndexOf(SceneObject obj)
    {
        // Stops at Count so that leftovers of a larger earlier pass are not found.
        for (var i = 0; i < Count; i++)
            if (ReferenceEquals(_nodes[i].Object, obj)) return i;
        return -1;
    }
}
