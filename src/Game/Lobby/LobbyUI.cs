/*
 * Fills the lobby's labels once at the first run, then keeps the coins and nickname current
 * through events. Money changes come from the saved profile, nickname changes from the UserInfo
 * holder; score and next level are not written again here. A typed nickname goes to the holder,
 * and the label is rewritten when the holder raises its change event. What the first run
 * subscribes, destruction unsubscribes.
 */
using System.Globalization;
using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's main interface: coins, best score, nickname, the next level and the nickname panel.</summary>
public sealed class LobbyUI : Component
{
    private const string NextLevelPrefix = "Next level: ";

    public UIText? coins;
    public UIText? score;
    public UIText? nickName;
    public UIText? currentLevel;
    public UIButton? changeNickName;
    public UIButton? cancelButton;
    public UIButton? buttonNick;
    public UIInputField? inputNick;
    public SceneObject? panelChangeNickName;

    /// <summary>
    /// Null when UserInfo has no instance; the labels then read the saved profile instead.
    /// </summary>
    private UserInfo? _holder;
    private UserAdvanced? _user;

    protected override void OnFirstRun()
    {
        panelChangeNickName?.SetActive(false);
        if (buttonNick != null) buttonNick.OnClick += OpenNickPanel;
        if (changeNickName != null) changeNickName.OnClick += ConfirmNick;
        if (cancelButton != null) cancelButton.OnClick += CloseNickPanel;

        _holder = UserInfo.Instance;
        _user = Core.PlayerSave.GetUser();
        // The holder's amount wins over the saved one at the start; later amounts arrive through
        // ChangeMoney.
        if (coins != null) coins.Text = (_holder?.GetMoney() ?? _user.Money).ToString(CultureInfo.InvariantCulture);
        if (score != null) score.Text = (_holder?.GetScore() ?? _user.Score).ToString(CultureInfo.InvariantCulture);
        if (currentLevel != null)
        {
            currentLevel.Text = NextLevelPrefix + _user.LevelsComplited.ToString(CultureInfo.InvariantCulture);
            // Hides the label's whole object, not just its text, until the tutorial is complete.
            currentLevel.Object.SetActive(_user.IsTutorComplited);
        }
        // Called directly because the event reports only later changes, and the label needs its
        // first name now.
        ChangeNick();
        if (_holder != null) _holder.OnChangeNick += ChangeNick;
        _user.OnMoneyChange += ChangeMoney;
    }

    protected override void OnDestroyed()
    {
        // Both were kept in fields so the handlers come off the same instances they were added to;
        // either is null if the first run never happened.
        if (_holder != null) _holder.OnChangeNick -= ChangeNick;
        if (_user != null) _user.OnMoneyChange -= ChangeMoney;
        if (buttonNick != null) buttonNick.OnClick -= OpenNickPanel;
        if (changeNickName != null) changeNickName.OnClick -= ConfirmNick;
        if (cancelButton != null) cancelButton.OnClick -= CloseNickPanel;
    }

    private void OpenNickPanel()
    {
        // The field starts from the name in use, so OK alone keeps it.
        if (inputNick != null) inputNick.Text = _holder?.GetNickName() ?? _user?.NickName ?? "";
        panelChangeNickName?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // Escape backs out of the panel without a change, as Cancel does.
        if (panelChangeNickName != null && panelChangeNickName.ActiveSelf && Input.GetKeyDown(Key.Escape)) CloseNickPanel();
    }

    private void CloseNickPanel() => panelChangeNickName?.SetActive(false);

    private void ConfirmNick()
    {
        // Stored as typed, an empty name included.
        _holder?.SetNickName(inputNick?.Text ?? "");
        // Closes even without a holder, in which case the typed name is dropped.
        CloseNickPanel();
    }

    private void ChangeNick()
    {
        if (nickName != null) nickName.Text = _holder?.GetNickName() ?? _user?.NickName ?? "";
    }

    private void ChangeMoney(int newMoney)
    {
        if (coins != null) coins.Text = newMoney.ToString(CultureInfo.InvariantCulture);
    }
}
