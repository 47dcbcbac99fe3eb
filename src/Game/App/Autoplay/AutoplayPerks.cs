using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.App.Autoplay;

/// <summary>
/// The autoplay bot's perk sense: when enough enemies crowd the hero it picks a perk button that a
/// tap would fire now, and says where on the screen to tap. Healing waits until the hero is hurt.
/// </summary>
internal sealed class AutoplayPerks
{
    private readonly TargetsFinder _finder = new();

    /// <param name="crowdOrNot">Picks a ready perk whatever the crowd (a guarded boss calls for one).</param>
    public bool TryPick(UiSystem ui, HeroController hero, AutoplaySettings settings, out Vector2 at, bool crowdOrNot = false)
    {
        at = default;
        if (!hero.GetLiveHero()) return false;
        if (!crowdOrNot && (settings.PerkCrowd <= 0 || _finder.CountTargets(hero.Transform.Position, settings.PerkCrowdRadius) < settings.PerkCrowd)) return false;
        var hurt = hero.Hp < hero.Params!.GetMaxHp() * settings.HealBelow;
        var buttons = ButtonPerk.All;
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!button.Object.ActiveInHierarchy || !button.IsReady || button.btn is not { IsInteractable: true } btn) continue;
            if (button.Perk is HealthActive && !hurt) continue;
            if (!ui.TryGetWindowRect(btn.Object, out var rect)) continue;
            at = rect.Center;
            return true;
        }
        return false;
    }
}
