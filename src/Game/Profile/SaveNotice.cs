using Engine.Objects;
using Engine.UI;

namespace Game.Profile;

/// <summary>
/// A strip that tells the player the progress is not being saved ("Progress could not be saved: …"),
/// shown while the latest save failed and hidden again once one works.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? strip;
    public UIText? text;

    private string? _shown;
    private bool _started;

    protected override void OnFirstRun() => Show(SaveStatus.Problem);

    protected override void OnUpdate()
    {
        var problem = SaveStatus.Problem;
        // Compared by reference: the text is only rebuilt when the status changes.
        if (_started && ReferenceEquals(problem, _shown)) return;
        Show(problem);
    }

    private void Show(string? problem)
    {
        _started = true;
        _shown = problem;
        strip?.SetActive(problem != null);
        if (text != null) text.Text = SaveStatus.Notice;
    }
}
