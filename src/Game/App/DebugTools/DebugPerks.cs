using Engine;
using Engine.Objects;

namespace Game.App.DebugTools;

/// <summary>For looking at perks: with --debug-perks, presses the hero's perk buttons in turn on a timer.</summary>
public sealed class DebugPerks : Component
{
    public float Interval = 4f;
    public HeroSpawn? spawner;
    private float _timer;
    private int _next;

    protected override void OnUpdate()
    {
        if (!LaunchOptions.DebugPerks || spawner == null || spawner.perkButtons.Count == 0) return;
        _timer += Time.DeltaTime;
        if (_timer < Interval) return;
        _timer = 0;
        var button = spawner.perkButtons[_next];
        _next = (_next + 1) % spawner.perkButtons.Count;
        if (button.Perk != null) button.Press();
    }
}
