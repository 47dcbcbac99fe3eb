/*
 * Fills the lobby's profile labels from the saved user on the first run, then keeps the coins
 * current through the user's OnMoneyChange event until the component is destroyed. Nickname and
 * best score are read once. A label left unassigned is skipped.
 */
using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>Shows the profile's nickname, coins and best score on the lobby screen.</summary>
public sealed class ProfileSummaryView : Component
{
    public UIText? nickName;
    public UIText? coins;
    public UIText? bestScore;
    public string coinsFormat = "{0}";
    public string scoreFormat = "{0}";

    protected override void OnFirstRun()
    {
        var user = Core.PlayerSave.GetUser();
        user.OnMoneyChange += ShowCoins;
        if (nickName != null) nickName.Text = user.NickName ?? "";
        // The event covers later changes, so the starting amount is shown by a direct call.
        ShowCoins(user.Money);
        if (bestScore != null) bestScore.Text = string.Format(CultureInfo.InvariantCulture, scoreFormat, user.Score);
    }

    protected override void OnDestroyed()
    {
        if (Core.PlayerSave != null) Core.PlayerSave.GetUser().OnMoneyChange -= ShowCoins;
    }

    private void ShowCoins(int money)
    {
        if (coins != null) coins.Text = string.Format(CultureInfo.InvariantCulture, coinsFormat, money);
    }
}
