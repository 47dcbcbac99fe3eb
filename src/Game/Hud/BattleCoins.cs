using System.Globalization;

namespace Game.Hud;

/// <summary>The end panels' line for the coins earned in the battle.</summary>
public static class BattleCoins
{
    public static string EarnedText(string format, MoneyUI coins)
    {
        var earned = coins.EarnedThisBattle;
        try { return string.Format(CultureInfo.InvariantCulture, format, earned); }
        catch (FormatException) { return "+" + earned.ToString(CultureInfo.InvariantCulture); }
    }
}
