/*
 * Runs a bot battle and, frame by frame, compares screen rectangles: the visible damage numbers
 * against the hero's projected body and the shown hint parts. Glyphs narrows a label's laid-out
 * rectangle to the text itself, Bounds projects the hero's shapes, and Overlap compares the two.
 * Faults are gathered over the whole battle, and counts of what was seen guard against a run that
 * checked nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Feedback;

namespace Game.Tests.Feedback;

/// <summary>
/// A campaign battle played by the bot on a fresh profile (its lesson cards show): on every frame, each damage
/// number's glyphs on screen stay off the hero's body as drawn and off the hint card and its glyph while they show.
/// </summary>
public class DamageNumberPlacementTests
{
    [Theory]
    [InlineData(5, 1280, 720)]
    [InlineData(5, 1024, 576)]
    [InlineData(10, 1280, 720)]
    public void NumbersNeverCoverTheHeroNorAShownHint(int level, int width, int height)
    {
        using var w = new GameWorld(seed: 7);
        w.World.Input.ScreenSize = new Vector2(width, height);
        LaunchOptions.Autoplay = true;
        // The launch options are set before the Start scene loads, because that scene leads into
        // the battle they choose.
        LaunchOptions.StartLevel = level;
        w.World.Scenes.LoadNow("Start");
        // The battle comes up some time after Start, so the lookups below wait until both the
        // damage numbers and the hero exist.
        Assert.True(w.Host.RunUntil(() => DamageNumbers.Instance != null && Instances.FindWithTag("Player") != null, 60 * 30));
        var numbers = DamageNumbers.Instance!;
        var camera = CameraMath.MainCamera(w.World)!;
        var ui = w.World.FindSystem<UiSystem>()!;
        var hud = Instances.FindByName("BattleHud")!;
        var hint = new[] { hud.FindChild("TutorialHint/Card")!, hud.FindChild("TutorialHint/Pointer")! };
        var hero = Instances.FindWithTag("Player")!;
        var body = new List<ShapeVisual>();
        hero.FindChild("Body")!.GetComponentsInChildren(false, body);

        var seen = 0;
        var seenWithHint = 0;
        var faults = new List<string>();
        // Stops after 90 seconds, or earlier once the hero is destroyed or inactive, as there is
        // then no body to cover.
        for (var f = 0; f < 60 * 90 && hero is { IsDestroyed: false, ActiveInHierarchy: true }; f++)
        {
            w.Host.Frame();
            var size = w.World.Input.ScreenSize;
            // Measured again after each frame, because the hero's pose and the camera can change
            // from one frame to the next.
            var heroBox = Bounds(camera, size, body);
            for (var i = 0; i < numbers.Count; i++)
            {
                var label = numbers.LabelAt(i);
                // A label that is inactive, fully transparent or without a window rectangle shows
                // nothing, so it is neither checked nor counted.
                if (!label.Object.ActiveSelf || label.text!.Color.A == 0 || !ui.TryGetWindowRect(label.text.Object, out var rect)) continue;
                var box = Glyphs(ui, label, rect);
                seen++;
                if (Overlap(box, heroBox)) faults.Add($"frame {f}: '{label.Shown}' at {box} covers the hero at {heroBox}");
                var hintShown = false;
                foreach (var h in hint)
                {
                    if (!h.ActiveInHierarchy || !ui.TryGetWindowRect(h, out var r)) continue;
                    hintShown = true;
                    if (Overlap(box, r)) faults.Add($"frame {f}: '{label.Shown}' at {box} covers the hint's {h.Name} at {r}");
                }
                if (hintShown) seenWithHint++;
            }
        }
        // Counts one for each visible number on each frame, so a single number shown for 40 frames
        // adds 40.
        Assert.True(seen > 200, $"only {seen} number frames were seen");
        // Only level 5 must show a number and a hint together; level 10 may pass without one.
        if (level == 5) Assert.True(seenWithHint > 0, "no number showed beside a hint: the hint part proves nothing");
        Assert.True(faults.Count == 0, $"{faults.Count} of {seen}: {string.Join("\n", faults.Take(8))}");
    }

    // The drawn glyphs: as wide as the text measures at its size, centred in the laid-out rectangle.
    private static PixelRect Glyphs(UiSystem ui, DamageNumberLabel label, PixelRect rect)
    {
        var text = label.text!;
        var reference = text.Object.Parent!.GetComponent<UiRect>()!.SizeDelta;
        // Window pixels per layout unit, from the laid-out height over the parent's design height.
        // A 24-unit parent drawn 36 pixels tall gives 1.5, so size 20 text becomes 30 pixels tall.
        var perPixel = rect.Height / reference.Y;
        var wide = ui.TextMeasure.Measure(text.Text!, text.FontSize).X * perPixel;
        var c = rect.Center;
        return new PixelRect(c.X - wide / 2, c.Y - text.FontSize * perPixel / 2, wide, text.FontSize * perPixel);
    }

    // Every corner of every shape of the body, as the camera shows it.
    private static PixelRect Bounds(CameraView camera, Vector2 size, List<ShapeVisual> shapes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in shapes)
        {
            if (!s.IsAlive || !s.Object.ActiveInHierarchy || s.Color.A == 0) continue;
            // The three low bits of k choose the side on each axis, so 0 to 7 visits each corner
            // once: k = 5 is binary 101, giving +X, -Y, +Z.
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Offset + s.Size * 0.5f * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
                // A corner with no screen position is skipped, so the box covers only the corners
                // that can be projected.
                if (CameraMath.WorldToPointer(camera, s.Transform.TransformPoint(corner), size) is not { } p) continue;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return PixelRect.FromCorners(min, max);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share only an edge do not overlap.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
