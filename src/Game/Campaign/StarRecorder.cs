using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Campaign;

/// <summary>On a won level, keeps its stars by the hero's health left; a replayed level is then done with.</summary>
public sealed class StarRecorder : Component
{
    public StarRules? rules;

    private CoreLoopGame? _loop;
    private EnemyFactory? _factory;

    /// <summary>The stars the last win of this battle earned; 0 before.</summary>
    [NotContent] public int LastStars { get; private set; }

    protected override void OnFirstRun()
    {
        _loop = CoreLoopGame.Instance;
        _factory = Instances.FindComponent<EnemyFactory>();
        if (_loop != null) _loop.OnWin += HandleWin;
    }

    protected override void OnDestroyed()
    {
        if (_loop != null) _loop.OnWin -= HandleWin;
    }

    private void HandleWin()
    {
        var level = _factory?.PlayedLevel ?? 0;
        LevelChoice.Clear();
        var hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (level <= 0 || hero == null || rules == null) return;
        var full = hero.Params?.GetMaxHp() ?? 0;
        LastStars = rules.StarsFor(full > 0 ? hero.Hp / full : 0);
        CampaignProgress.Current.RecordStars(level, LastStars);
    }
}
