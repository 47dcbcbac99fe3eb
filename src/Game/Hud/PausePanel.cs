/*
 * Passes the panel's two button clicks on to the callbacks its owner assigns, and fills in the
 * level label each time the panel is shown. A click changes nothing here by itself: hiding the
 * panel is left to whoever handles the callback.
 */
using System.Globalization;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>The pause panel: which level is being played, continue and menu.</summary>
public sealed class PausePanel : Component
{
    [NotContent] public Action? OnClickContinue;
    [NotContent] public Action? OnClickMenu;

    public UIText? _waveNumberText;
    public UIButton? _menuBtn;
    public UIButton? _continueBtn;

    protected override void OnCreate()
    {
        if (_menuBtn != null) _menuBtn.OnClick += OnMenuClick;
        if (_continueBtn != null) _continueBtn.OnClick += OnContinueClick;
    }

    protected override void OnDestroyed()
    {
        if (_menuBtn != null) _menuBtn.OnClick -= OnMenuClick;
        if (_continueBtn != null) _continueBtn.OnClick -= OnContinueClick;
    }

    public void Show()
    {
        Object.SetActive(true);
        var user = Core.PlayerSave.GetUser();
        // The panel is already active at this point, so a missing label costs only the text.
        if (_waveNumberText == null) return;
        // The count is printed as stored, so 3 reads "Level 3"; until the tutorial flag is set, it
        // is ignored.
        _waveNumberText.Text = user.IsTutorComplited
            ? "Level " + user.LevelsComplited.ToString(CultureInfo.InvariantCulture)
            : "Tutorial";
    }

    public void Hide() => Object.SetActive(false);

    public void OnContinueClick() => OnClickContinue?.Invoke();

    public void OnMenuClick() => OnClickMenu?.Invoke();
}
