using System.Globalization;
using System.Text;

namespace Game.Tests.App;

/// <summary>
/// Watches a battle frame by frame (call <see cref="See"/> from the run's loop) and keeps what struck the hero, so a
/// lost battle says its cause: when the hero fell, the blows by kind and road, and who stood at the hero then.
/// </summary>
internal sealed class BattleWitness
{
    private readonly Dictionary<string, (int Blows, float Damage)> _blows = new(StringComparer.Ordinal);
    private readonly List<EnemyController> _enemies = new();
    private HeroController? _hero;
    private float _lowest = float.MaxValue;
    private string? _fall;

    private static string Kind(EnemyController e) => e.Object.Name.Split('(')[0].Trim();

    /// <summary>Looks at the battle once; the first frame with a new hero hooks its blows.</summary>
    public bool See()
    {
        var hero = Instances.FindComponent<HeroController>();
        if (hero != null && hero != _hero)
        {
            _hero = hero;
            hero.OnGetHit += Struck;
        }
        if (_hero == null) return false;
        if (_fall == null && _hero.IsDead) _fall = $"the hero fell at {Time.GameTime.ToString("0.0", CultureInfo.InvariantCulture)} s of game time; {Standing()}";
        return false;
    }

    private string Standing()
    {
        _enemies.Clear();
        Instances.FindComponents(false, _enemies);
        var alive = _enemies.Where(e => !e.IsDead).ToList();
        if (alive.Count == 0) return "no enemy alive then";
        return "alive then: " + string.Join(", ", alive.GroupBy(e => $"{Kind(e)} on {e.Path?.Object.Name ?? "?"}{(e.IsAttacking ? ", striking" : "")}")
            .Select(g => g.Count() == 1 ? g.Key : $"{g.Count()} × {g.Key}"));
    }

    private void Struck(float damage)
    {
        _enemies.Clear();
        Instances.FindComponents(false, _enemies);
        var at = _enemies.Where(e => !e.IsDead && e.IsAttacking).Select(e => $"{Kind(e)} on {e.Path?.Object.Name ?? "?"}").Distinct().ToList();
        var who = at.Count == 0 ? "a thrown stone or a blow from afar" : string.Join(" or ", at);
        // Heard after the blow is counted (the hero hooks its own first), so the health is the one left.
        if (_hero != null) _lowest = Math.Min(_lowest, _hero.Hp);
        _blows[who] = _blows.TryGetValue(who, out var b) ? (b.Blows + 1, b.Damage + damage) : (1, damage);
    }

    /// <summary>What happened to the hero, for a failed assertion's message.</summary>
    public string Story()
    {
        var s = new StringBuilder(_fall ?? (_lowest == float.MaxValue ? "the hero was never struck" : $"the hero did not fall (lowest health {_lowest:0})"));
        s.Append("; blows taken: ");
        s.Append(_blows.Count == 0 ? "none" : string.Join(", ", _blows.OrderByDescending(b => b.Value.Damage)
            .Select(b => $"{b.Key}: {b.Value.Blows} for {b.Value.Damage.ToString("0", CultureInfo.InvariantCulture)}")));
        return s.ToString();
    }
}
