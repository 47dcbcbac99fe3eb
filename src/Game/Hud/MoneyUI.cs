using System.Collections;
using System.Globalization;
using Engine.Content;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// The coin count on its label, starting from the profile's money. Each picked-up coin is counted
/// by the current state, which the double-coins bonus swaps for a while.
/// </summary>
public sealed class MoneyUI : Component
{
    private UIText? labelText;
    [NotContent] public int coins;
    [NotContent] public IMoneyUI? state;
    [NotContent] public CoinsTextWithoutBonus? notBonus;
    /// <summary>The purse when this battle began; the panels show what was earned since.</summary>
    [NotContent] public int startCoins;

    /// <summary>Coins picked up in this battle.</summary>
    public int EarnedThisBattle => coins - startCoins;

    /// <summary>A next battle in the same scene counts its coins afresh.</summary>
    public void StartCountingEarned() => startCoins = coins;

    protected override void OnFirstRun()
    {
        labelText = GetComponent<UIText>();
        notBonus = new CoinsTextWithoutBonus();
        ChangeState(notBonus, 0);
        coins = Core.PlayerSave.GetUser().Money;
        startCoins = coins;
        TextChange();
    }

    /// <summary>One coin picked up.</summary>
    public void CoinceChange()
    {
        coins = state!.GetValue(coins);
        TextChange();
    }

    /// <summary>Switches the counting state; a doubled state lasts <paramref name="time"/> seconds of game time.</summary>
    public void ChangeState(IMoneyUI _state, float time)
    {
        // A doubled period still running ends without effect: a new bonus starts a full new period.
        StopAllRoutines();
        state = _state;
        TextChange();
        if (_state is CoinsTextWithBonus) StartRoutine(Timer(time));
    }

    public void TextChange()
    {
        if (labelText == null || state == null) return;
        labelText.Text = state.GetText() + coins.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator Timer(float time)
    {
        yield return new WaitSeconds(time);
        ChangeState(notBonus!, 0);
    }

    public int GetMoney() => coins;

    /// <summary>Coins given outright (a combo's bonus), not picked up: no doubling.</summary>
    public void AddCoins(int amount)
    {
        if (amount <= 0) return;
        Core.PlayerSave.GetUser().AddMoney(amount);
        coins += amount;
        TextChange();
    }

    public void Reset()
    {
        coins = 0;
        TextChange();
    }
}
