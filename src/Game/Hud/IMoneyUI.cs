namespace Game.Hud;

/// <summary>A counting state of the coin counter: the label's prefix and what one picked-up coin is worth.</summary>
public interface IMoneyUI
{
    /// <summary>The prefix shown before the number.</summary>
    string GetText();

    /// <summary>The new count after one coin, given the current one; adds the same amount to the profile's money.</summary>
    int GetValue(int coins);
}
