using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.App.Startup;

/// <summary>On the first lobby after a crash: where the crash report is. Shown once, then the launch forgets it.</summary>
public sealed class CrashNotice : Component
{
    [DesignerField] private SceneObject? panel;
    [DesignerField] private UIText? text;
    /// <summary>{0} is the report's path.</summary>
    [DesignerField] private string format = "The game stopped unexpectedly last time. Its report is {0}";

    protected override void OnCreate()
    {
        var report = LaunchOptions.PreviousCrashReport;
        panel?.SetActive(report != null);
        if (report == null || text == null) return;
        text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, CrashReport.Anonymise(report));
        LaunchOptions.PreviousCrashReport = null;
    }
}
