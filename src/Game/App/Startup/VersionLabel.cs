using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.App.Startup;

/// <summary>Shows the build's version in a text of the screen it sits on (the lobby's corner).</summary>
public sealed class VersionLabel : Component
{
    [DesignerField] private UIText? text;
    /// <summary>The shown line; {0} is the version.</summary>
    [DesignerField] private string format = "v{0}";

    protected override void OnCreate()
    {
        if (text != null) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, BuildVersion.Text);
    }
}
