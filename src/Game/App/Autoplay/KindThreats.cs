using System.Numerics;

namespace Game.App.Autoplay;

/// <summary>
/// How the bots weigh the kinds with a rule of their own among the enemies a swipe reaches: a ram counts only
/// while it rears up (then as <see cref="AutoplaySettings.RamWeight"/> enemies, its hide turning blows at other
/// times), a shaman as <see cref="AutoplaySettings.HealerWeight"/>, so it goes first. An imp needs nothing: the
/// bots read every enemy's road afresh, the one it leapt to included.
/// </summary>
internal static class KindThreats
{
    /// <summary>What to add to the plain count of enemies the attack reaches; each kind only when its rule is known.</summary>
    public static int Adjust(SwipeAttackSettings attack, Vector3 at, float reach, AutoplaySettings settings, bool knowsRam, bool knowsShaman)
    {
        if (!knowsRam && !knowsShaman) return 0;
        var extra = 0;
        var enemies = EnemyRegistry.All;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e is RamController ram && knowsRam && Reaches(e, attack, at, reach)) extra += ram.IsWindingUp ? settings.RamWeight - 1 : -1;
            else if (e is ShamanController && knowsShaman && Reaches(e, attack, at, reach)) extra += settings.HealerWeight - 1;
        }
        return extra;
    }

    /// <summary>Whether the attack's strike reaches the enemy where it stands: its road, within that road's reach.</summary>
    public static bool Reaches(EnemyController enemy, SwipeAttackSettings attack, Vector3 at, float reach)
    {
        if (!enemy.IsAlive || enemy.IsDead || !enemy.Object.ActiveInHierarchy) return false;
        var road = enemy.Path?.GetPathName();
        foreach (var s in attack.Settings)
            if (string.Equals(s.PathName, road, StringComparison.Ordinal) && Vector3.Distance(enemy.Transform.Position, at) <= s.AttackDistance * reach)
                return true;
        return false;
    }
}
