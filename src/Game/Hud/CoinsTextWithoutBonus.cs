namespace Game.Hud;

/// <summary>The normal state: one coin is worth one, no prefix.</summary>
public sealed class CoinsTextWithoutBonus : IMoneyUI
{
    public const string str = "";

    public int GetValue(int coins)
    {
        Core.PlayerSave.GetUser().AddMoney(1);
        return coins + 1;
    }

    public string GetText() => str;
}
