using Engine;
using Engine.Objects;

namespace Game.Sound;

/// <summary>The sound of a coin or bonus being picked up, from the reward its tap kind raises.</summary>
public sealed class DropSounds : Component
{
    public string? pickUpCue;

    private TapObject? _tap;

    protected override void OnCreate()
    {
        _tap = GetComponent<TapObject>();
        if (_tap != null) _tap.OnTapCoins += HandleReward;
    }

    protected override void OnDestroyed()
    {
        if (_tap != null) _tap.OnTapCoins -= HandleReward;
    }

    private void HandleReward()
    {
        if (!string.IsNullOrEmpty(pickUpCue)) Audio.Play(pickUpCue);
    }
}
