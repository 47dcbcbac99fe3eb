/*
 * Checks that a shown dialog captures taps and draws on top until it is hidden. A helper builds a
 * full-screen panel that starts inactive, with a button inside; the tests show and hide panels
 * through their active flag, tap fixed points and count which buttons clicked. Stacking among
 * dialogs follows the order in which they were opened.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDialogTests
{
    /// <summary>A panel under a low canvas, made a dialog and shown; a button inside it.</summary>
    private static (SceneObject panel, UIButton inside) Dialog(UiFixture f, Canvas canvas, string name, Color color)
    {
        var panel = UiFixture.Element(canvas, name, Vector2.Zero, Vector2.Zero, new Vector2(1920, 1080)).Object;
        // Switched off before the dialog component is added, so that the panel does not count as
        // open until a test activates it.
        panel.SetActive(false);
        panel.AddComponent<UiDialog>();
        // Covers x 800..1100 and y 400..600, so the taps at (950, 500) land on it.
        var inside = UiFixture.Button(panel.GetComponent<UiRect>()!, name + "Button", new Vector2(800, 400), new Vector2(300, 200), color);
        return (panel, inside);
    }

    [Fact]
    public void AShownDialogTakesEveryTapAndDrawsAboveHigherCanvasesUntilItCloses()
    {
        using var f = new UiFixture();
        var low = f.Canvas("Low", sortOrder: 10);
        var high = f.Canvas("High", sortOrder: 40);
        var corner = UiFixture.Button(high, "Corner", new Vector2(0, 0), new Vector2(200, 100), new Color(0, 0, 250));
        var (panel, inside) = Dialog(f, low, "Panel", new Color(250, 0, 0));
        int corners = 0, insides = 0;
        corner.OnClick += () => corners++;
        inside.OnClick += () => insides++;
        f.Host.Frame();

        panel.SetActive(true);
        Assert.True(f.Ui.DialogOpen);
        // This point lies on the corner button, whose canvas sorts higher, yet the open dialog
        // keeps the tap from it. The next tap hits the dialog's own button.
        f.Host.Tap(new Vector2(100, 50));
        f.Host.Tap(new Vector2(950, 500));
        Assert.Equal((0, 1), (corners, insides));
        var rects = f.Commands(UiDrawKind.Rect);
        // Drawn last (button tints may dim it): red, not the higher canvas's blue.
        Assert.True(rects[^1].Color.R > 150 && rects[^1].Color.B == 0, rects[^1].Color.ToString());

        panel.SetActive(false);
        Assert.False(f.Ui.DialogOpen);
        f.Host.Tap(new Vector2(100, 50));
        Assert.Equal(1, corners);
    }

    [Fact]
    public void OfTwoShownDialogsTheOneOpenedLastIsOnTop()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var (first, firstButton) = Dialog(f, canvas, "First", new Color(1, 1, 1));
        var (second, secondButton) = Dialog(f, canvas, "Second", new Color(2, 2, 2));
        int a = 0, b = 0;
        firstButton.OnClick += () => a++;
        secondButton.OnClick += () => b++;
        f.Host.Frame();

        // Opened against the creation order: the second panel comes later in the hierarchy and
        // would win if that decided, but the first is opened last.
        second.SetActive(true);
        first.SetActive(true);
        f.Host.Tap(new Vector2(950, 500));
        Assert.Equal((1, 0), (a, b));

        // Closing the top dialog hands the same point to the one still open beneath it.
        first.SetActive(false);
        f.Host.Tap(new Vector2(950, 500));
        Assert.Equal((1, 1), (a, b));
    }
}
