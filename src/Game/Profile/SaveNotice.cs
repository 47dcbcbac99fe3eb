using Engine.Objects;
using Engine.UI;

namespace Game.Profile;

/// <summary>
/// A strip that tells the player the progress is not being saved ("Progress could not be saved: …"), or, while the
/// record saves, that the settings are not ("Settings could not be saved: …"); shown while the latest save failed
/// and hidden again once one works.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? strip;
    public UIText? text;

    public const string SettingsNoticePrefix = "Settings could not be saved: ";

    private string? _shown, _shownSettings;
    private bool _started;

    protected override void OnFirstRun() => Show(SaveStatus.Problem, Object.World.KeyValues.SaveProblem);

    protected override void OnUpdate()
    {
        var problem = SaveStatus.Problem;
        var settings = Object.World.KeyValues.SaveProblem;
        // Compared by reference: the text is only rebuilt when a status changes.
        if (_started && ReferenceEquals(problem, _shown) && ReferenceEquals(settings, _shownSettings)) return;
        Show(problem, settings);
    }

    private void Show(string? problem, string? settings)
    {
        _started = true;
        _shown = problem;
        _shownSettings = settings;
        strip?.SetActive(problem != null || settings != null);
        if (text != null) text.Text = problem != null || settings == null ? SaveStatus.Notice : SettingsNoticePrefix + SaveStatus.ShortReason(settings);
    }
}
