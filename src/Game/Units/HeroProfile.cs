namespace Game.Units;

/// <summary>The hero's stat asset: unit stats plus one attack per swipe direction.</summary>
public sealed class HeroProfile : UnitParam
{
    public List<SwipeAttackSettings> swapeSetting = new();
    public HeroType HeroType;
    /// <summary>Every swipe's reach is multiplied by this; the hero's level table sets it.</summary>
    public float Reach = 1f;

    /// <summary>The unit's own stats, then each swipe's: a swipe that cannot finish or hurts nobody would hold the battle forever.</summary>
    protected override (string Field, string Problem)? FindProblem()
    {
        if (base.FindProblem() is { } unit) return unit;
        for (var i = 0; i < swapeSetting.Count; i++)
        {
            var swipe = swapeSetting[i];
            if (swipe == null) return ($"swapeSetting[{i}]", "expected a swipe attack, not null");
            if (!(swipe.SpeedAttack > 0) || !float.IsFinite(swipe.SpeedAttack))
                return ($"swapeSetting[{i}].SpeedAttack", $"{swipe.SpeedAttack} must be a number above 0");
            if (!(swipe.CoolDown >= 0) || !float.IsFinite(swipe.CoolDown))
                return ($"swapeSetting[{i}].CoolDown", $"{swipe.CoolDown} must be a number of 0 or more");
            for (var j = 0; j < swipe.Settings.Count; j++)
            {
                var path = swipe.Settings[j];
                var at = $"swapeSetting[{i}].Settings[{j}]";
                if (path == null) return (at, "expected a path setting, not null");
                if (!(path.Damage >= 0) || !float.IsFinite(path.Damage)) return ($"{at}.Damage", $"{path.Damage} must be a number of 0 or more");
                if (!(path.AttackDistance >= 0) || !float.IsFinite(path.AttackDistance))
                    return ($"{at}.AttackDistance", $"{path.AttackDistance} must be a number of 0 or more");
            }
        }
        return null;
    }

    public bool HaveAttackSettings(SwipeType type) => GetAttackSettings(type) != null;

    /// <summary>The first entry for that direction, or null.</summary>
    public SwipeAttackSettings? GetAttackSettings(SwipeType type)
    {
        foreach (var s in swapeSetting)
            if (s.SwipeType == type) return s;
        return null;
    }
}
