using Engine.Hosting;

namespace Engine.UI;

/// <summary>Interface steps for scripted runs: tap a button by name, type text.</summary>
public static class HeadlessUiExtensions
{
    /// <summary>
    /// Taps the centre of the active button of that object name through the ordinary input path,
    /// so that what covers it or switches it off counts. Throws when no such button can be tapped.
    /// </summary>
    public static void TapButton(this HeadlessHost host, string objectName)
    {
        var world = host.World;
        var buttons = world.FindComponents<UIButton>();
        var ui = world.GetSystem<UiSystem>();
        string? problem = null;
        foreach (var button in buttons)
        {
            if (button.Object.Name != objectName || !button.IsActiveAndEnabled) continue;
            if (!button.Interactable) { problem ??= $"button '{button.Object.Path}' is not interactable"; continue; }
            if (!ui.TryGetWindowRect(button.Object, out var rect))
            {
                problem ??= $"button '{button.Object.Path}' is not on an active canvas";
                continue;
            }
            var centre = rect.Center;
            var size = world.Input.ScreenSize;
            if (centre.X < 0 || centre.Y < 0 || centre.X > size.X || centre.Y > size.Y)
            {
                problem ??= $"button '{button.Object.Path}' is outside the {size.X}x{size.Y} window (centre {centre})";
                continue;
            }
            var hit = ui.ElementAt(centre, out var handler);
            if (!ReferenceEquals(handler, button))
            {
                problem ??= hit == null
                    ? $"nothing at the centre of button '{button.Object.Path}' takes the pointer"
                    : $"button '{button.Object.Path}' is covered by '{hit.Object.Path}'";
                continue;
            }
            host.Tap(centre);
            return;
        }
        if (problem != null) throw new InvalidOperationException($"Cannot tap '{objectName}': {problem}");
        var names = string.Join(", ", buttons.Where(b => b.IsActiveAndEnabled).Select(b => $"'{b.Object.Name}'"));
        throw new InvalidOperationException(
            $"Cannot tap '{objectName}': no active button of that name (active buttons: {(names.Length > 0 ? names : "none")})");
    }

    /// <summary>Types text as the keyboard would, in one frame.</summary>
    public static void TypeText(this HeadlessHost host, string text)
    {
        host.World.Input.AddTypedText(text);
        host.Frame();
    }
}
