using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>
/// The shop card's stat lines for the hero on show: every stat a level raises as now » next (damage and reach
/// beside the health the shop writes), and the line that says how the hero fights. Written after the shop.
/// </summary>
public sealed class HeroStatLines : Component
{
    public HeroesListUI? shop;
    public HeroList? heroesList;
    public UIText? damageCaption;
    public UIText? damageValue;
    public UIText? reachValue;
    public UIText? style;

    private int _heroId = -1;
    private int _level = -1;
    private string? _damage;
    private string? _reach;

    protected override void OnLateUpdate()
    {
        if (shop == null || heroesList == null) return;
        var hero = heroesList.Find(shop.SelectedHeroId);
        if (hero == null) return;
        var level = Core.PlayerSave.GetUser().GetHeroById(hero.Id).Level;
        var stale = damageValue != null && !ReferenceEquals(damageValue.Text, _damage) || reachValue != null && !ReferenceEquals(reachValue.Text, _reach);
        if (hero.Id == _heroId && level == _level && !stale) return;
        (_heroId, _level) = (hero.Id, level);
        var table = hero.UpgradeTable;
        // An unbought hero shows what its purchase gives.
        var now = table.GetUpgrade(Math.Max(level, 1));
        var next = level == 0 ? null : table.IsUpdate(level) ? table.GetUpgrade(level + 1) : null;
        var baseDamage = hero.Profile.Damage;
        _damage = Line(Damage(now, baseDamage), next == null ? null : Damage(next, baseDamage), "0");
        _reach = Line(Reach(hero, now), next == null ? null : Reach(hero, next), "0.0");
        if (damageCaption != null) damageCaption.Text = "DAMAGE";
        if (damageValue != null) damageValue.Text = _damage;
        if (reachValue != null) reachValue.Text = _reach;
        if (style != null) style.Text = hero.Style;
    }

    private static float Damage(CostUpgrade row, float fallback) => row.Damage > 0 ? row.Damage : fallback;

    /// <summary>The longest reach of the hero's swipes at that row.</summary>
    private static float Reach(HeroSettings hero, CostUpgrade row)
    {
        var longest = 0f;
        foreach (var swipe in hero.Profile.swapeSetting)
            foreach (var path in swipe.Settings)
                longest = MathF.Max(longest, path.AttackDistance);
        return longest * (row.Reach > 0 ? row.Reach : 1f);
    }

    private static string Line(float now, float? next, string format)
    {
        var c = CultureInfo.InvariantCulture;
        var a = now.ToString(format, c);
        if (next == null) return a;
        var b = next.Value.ToString(format, c);
        return a == b ? a : a + " » " + b;
    }
}
