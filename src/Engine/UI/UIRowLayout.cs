using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Lines up the active children that have a rectangle, left to right (or top to bottom), each keeping its
/// own size, for lists whose entries code creates (shop buttons).
/// </summary>
public sealed class UIRowLayout : Component
{
    /// <summary>Reference pixels between two children.</summary>
    public float Spacing = 10f;
    /// <summary>Reference pixels before the first child.</summary>
    public float Padding;
    public bool Vertical;

    protected override void OnFirstRun() => Arrange();

    protected override void OnLateUpdate() => Arrange();

    public void Arrange()
    {
        var at = Padding;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect == null) continue;
            if (Vertical)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
                rect.AnchoredPosition = new Vector2(0, -at);
                at += rect.SizeDelta.Y + Spacing;
            }
            else
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0.5f);
                rect.AnchoredPosition = new Vector2(at, 0);
                at += rect.SizeDelta.X + Spacing;
            }
        }
    }
}
