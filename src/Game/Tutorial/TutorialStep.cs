namespace Game.Tutorial;

/// <summary>What the tutorial is asking of the player now.</summary>
public enum TutorialStep
{
    None,
    Swipe,
    Coin,
    Perk,
}
