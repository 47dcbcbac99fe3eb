using Engine.Content;

namespace Game.App.Autoplay;

/// <summary>How the autoplay bot plays: gesture sizes, pacing and which buttons it presses to go on.</summary>
public sealed class AutoplaySettings : ConfigAsset
{
    /// <summary>Drag length in pixels; longer than the swipe threshold.</summary>
    public float SwipeLength = 220f;
    public int SwipeFrames = 4;
    /// <summary>Where drags start, as a fraction of the window height below the centre (clear of the interface).</summary>
    public float StartBelowCentre = 0.15f;
    /// <summary>Real seconds between two decisions.</summary>
    public float ThinkInterval = 0.1f;
    /// <summary>Real seconds the bot waits after a panel appears before it presses a button, like a player reading it.</summary>
    public float ButtonDelay = 1.2f;
    /// <summary>Whether the bot taps the coins and bonuses that enemies drop.</summary>
    public bool TapDrops = true;
    /// <summary>How many enemies within <see cref="PerkCrowdRadius"/> of the hero make the bot tap a perk; 0 never.</summary>
    public int PerkCrowd = 3;
    public float PerkCrowdRadius = 4f;
    /// <summary>The healing perk is tapped only below this fraction of the hero's health.</summary>
    public float HealBelow = 0.6f;
    /// <summary>A projectile this many times the swipe's reach from the hero is worth a swipe now: the strike lands a moment later.</summary>
    public float ProjectileLead = 1.5f;
    /// <summary>How many enemies one projectile in reach counts as when the bot picks a direction.</summary>
    public int ProjectileWeight = 3;
    /// <summary>How many enemies a rearing ram in reach counts as (its hide turns blows at other times, when it counts as none).</summary>
    public int RamWeight = 4;
    /// <summary>How many enemies a shaman in reach counts as: it mends the others, so it is struck first.</summary>
    public int HealerWeight = 3;
    /// <summary>Button object names in order of preference.</summary>
    public List<string> Buttons = new();
    public AutoplayLobbySettings Lobby = new();
    /// <summary>A headless campaign run also ends once this many levels are completed; 0 never (the balance tool sets it).</summary>
    public int StopAfterLevel;
    /// <summary>A headless campaign run also ends once one level has been lost this many times in a row: the run has stalled there; 0 never.</summary>
    public int StallAfterLosses;
    public AutoplayNewcomerSettings Newcomer = new();
}
