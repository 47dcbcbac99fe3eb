using System.Collections;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>
/// On an offer that has no shop behind it yet: a tap shows a short note for a few real seconds, so
/// the button answers instead of seeming broken. It adds no purchase and changes nothing else.
/// </summary>
public sealed class SoonNotice : Component
{
    public SceneObject? notice;
    /// <summary>Real seconds the note stays.</summary>
    public float seconds = 1.5f;

    private UIButton? _btn;
    private WaitRealSeconds? _wait;

    protected override void OnFirstRun()
    {
        _btn = GetComponent<UIButton>();
        if (_btn != null) _btn.OnClick += Show;
        notice?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_btn != null) _btn.OnClick -= Show;
    }

    private void Show()
    {
        if (notice == null) return;
        StopAllRoutines();
        StartRoutine(ShowFor());
    }

    private IEnumerator ShowFor()
    {
        notice!.SetActive(true);
        if (_wait == null || _wait.Seconds != seconds) _wait = new WaitRealSeconds(seconds);
        yield return _wait;
        notice.SetActive(false);
    }
}
