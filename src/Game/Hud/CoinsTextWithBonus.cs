namespace Game.Hud;

/// <summary>The doubled state of the double-coins bonus: one coin is worth two.</summary>
public sealed class CoinsTextWithBonus : IMoneyUI
{
    public const string str = "Coins (x2): ";

    public int GetValue(int coins)
    {
        Core.PlayerSave.GetUser().AddMoney(2);
        return coins + 2;
    }

    public string GetText() => str;
}
