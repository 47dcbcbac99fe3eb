/*
 * Places a hint's glyph in two parts: the target's window position becomes the pointer's anchor
 * within the panel, and the motion becomes an offset in reference pixels. The motion comes from
 * the world's clock, so no state is kept and callers repeat the call each frame. Without a camera,
 * UI system or usable rectangle, the pointer stays where it was.
 */
using System.Numerics;
using Engine;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Feedback;

namespace Game.Tutorial;

/// <summary>Where a hint's glyph stands: travelling from the hero the way to swipe, or bobbing over a thing or a button.</summary>
internal static class HintPointer
{
    public static void Swipe(World world, SceneObject panel, UiRect pointer, TutorialScript s, Vector3 hero, SwipeType d)
    {
        if (ScreenOf(world, hero + new Vector3(0, 1f, 0)) is { } at)
            Place(world, panel, pointer, at, DirectionOf(d) * (s.PointerTravel * Phase(world, s)));
    }

    public static void Over(World world, SceneObject panel, UiRect pointer, TutorialScript s, Vector3 thing)
    {
        if (ScreenOf(world, thing) is { } at)
            Place(world, panel, pointer, at, new Vector2(0, s.PointerLift + Bob(world, s)));
    }

    public static void OverButton(World world, SceneObject panel, UiRect pointer, TutorialScript s, SceneObject button)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui == null || !ui.TryGetWindowRect(button, out var rect)) return;
        // Reference pixels per window pixel, so the lift reads the same at any window size.
        var scale = pointer.WindowRect.Width > 0 && pointer.SizeDelta.X > 0 ? pointer.WindowRect.Width / pointer.SizeDelta.X : 1f;
        // A pointer 100 wide drawn at 50 window pixels gives scale 0.5, so a button 60 pixels high
        // adds 30 / 0.5 = 60 to the lift.
        Place(world, panel, pointer, rect.Center, new Vector2(0, s.PointerLift + rect.Height / 2 / scale + Bob(world, s)));
    }

    private static void Place(World world, SceneObject panel, UiRect pointer, Vector2 at, Vector2 offset)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui == null || !ui.TryGetWindowRect(panel, out var area) || area.Width <= 0 || area.Height <= 0) return;
        // In a panel starting at x 100 and 400 wide, a target at x 200 gets anchor 0.25.
        var anchor = new Vector2((at.X - area.X) / area.Width, (at.Y - area.Y) / area.Height);
        pointer.AnchorMin = pointer.AnchorMax = anchor;
        pointer.AnchoredPosition = offset;
    }

    /// <summary>
    /// Climbs from 0 towards 1, then restarts: period 2 at time 5 gives 0.5.
    /// </summary>
    private static float Phase(World world, TutorialScript s) => (float)(world.Clock.RealTime % s.PointerPeriod / s.PointerPeriod);

    private static float Bob(World world, TutorialScript s) => 20f * MathF.Sin(Phase(world, s) * MathF.Tau);

    private static Vector2? ScreenOf(World world, Vector3 at)
    {
        var camera = CameraMath.MainCamera(world);
        return camera == null ? null : CameraMath.WorldToPointer(camera, at, world.Input.ScreenSize);
    }

    /// <summary>
    /// Dawn falls to the last arm and points down, as would None.
    /// </summary>
    private static Vector2 DirectionOf(SwipeType d) => d switch
    {
        SwipeType.Right => Vector2.UnitX,
        SwipeType.Left => -Vector2.UnitX,
        SwipeType.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };
}
