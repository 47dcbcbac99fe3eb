using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Loop;
using Engine.Scenes;
using Game.Battle;
using Game.Hud;

namespace Game.App.Autoplay;

/// <summary>
/// Follows the battles of a run and notes each level's end (win or loss, score, coins earned, game and
/// wall time); asks the world to quit once <see cref="Levels"/> levels have ended. Writes them as a
/// markdown table.
/// </summary>
public sealed class CampaignRecorder
{
    private readonly World _world;
#pragma warning disable RS0030 // the report's wall time per level: measured for the reader, never seen by a battle
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double WallSeconds => _wall.Elapsed.TotalSeconds;
#pragma warning restore RS0030
    private readonly List<CampaignLevel> _done = new();
    private CoreLoopGame? _loop;
    private bool _inLevel;
    private double _gameStart;
    private double _wallStart;
    private int _moneyStart;
    private int _levelStart;
    private int _heroId;
    private int _heroLevel;
    private int _shopLevels;
    // The purse when the last level ended; coins tapped after that, on its end panel, are that level's too.
    private int _moneyAtEnd = -1;
    private int _lossesInARow;

    public CampaignRecorder(World world, int levels)
    {
        _world = world;
        Levels = Math.Max(1, levels);
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public int Levels { get; }
    public IReadOnlyList<CampaignLevel> Done => _done;
    public double TotalGameSeconds => _done.Sum(l => l.GameSeconds);
    public double TotalWallSeconds => _done.Sum(l => l.WallSeconds);

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        Settle();
        var loop = CoreLoopGame.Instance;
        if (loop == null || loop == _loop) return;
        _loop = loop;
        _inLevel = false;
        loop.OnStartWave += Begin;
        loop.OnWin += () => End(true);
        loop.OnLose += () => End(false);
    }

    private void Begin()
    {
        Settle();
        _inLevel = true;
        _gameStart = _world.Clock.Time;
        _wallStart = WallSeconds;
        var user = Core.PlayerSave?.GetUser();
        _moneyStart = user?.Money ?? 0;
        _levelStart = user?.LevelsComplited ?? 0;
        _heroId = user?.CurrentHeroId ?? 0;
        _heroLevel = user?.GetHeroById(_heroId).Level ?? 0;
        _shopLevels = user?.Heros?.Sum(h => Math.Max(0, h.Level)) ?? 0;
    }

    private void End(bool won)
    {
        if (!_inLevel) return;
        _inLevel = false;
        var points = Instances.FindComponent<PointUI>();
        // The batch still counting up belongs to this level too; reading it must not add it twice.
        var score = points == null ? 0 : points.GetScore() + points.pointsHit * points.killHitEnemy;
        var money = Core.PlayerSave?.GetUser().Money ?? 0;
        var current = Instances.FindComponent<EnemyFactory>()?.CurrentWave;
        _done.Add(new CampaignLevel(_done.Count + 1, current?.NameWave ?? "", won, score, money - _moneyStart,
            _world.Clock.Time - _gameStart, WallSeconds - _wallStart)
        {
            Level = _levelStart,
            Scene = current?.SceneName ?? "",
            HeroId = _heroId,
            HeroLevel = _heroLevel,
            ShopLevels = _shopLevels,
        });
        _moneyAtEnd = money;
        _lossesInARow = won ? 0 : _lossesInARow + 1;
        var settings = _world.Content.LoadAsset<AutoplaySettings>("AutoplaySettings");
        var stopAfter = settings.StopAfterLevel;
        var stalled = settings.StallAfterLosses > 0 && _lossesInARow >= settings.StallAfterLosses;
        if (stalled) Log.Write($"Autoplay: stalled on level {_levelStart} after {_lossesInARow} defeats in a row");
        if (_done.Count >= Levels || stalled || stopAfter > 0 && (Core.PlayerSave?.GetUser().LevelsComplited ?? 0) > stopAfter) _world.RequestQuit();
    }

    /// <summary>Adds the coins earned since the last level ended (drops tapped after the battle) to that level.</summary>
    private void Settle()
    {
        if (_moneyAtEnd < 0 || _done.Count == 0) return;
        var money = Core.PlayerSave?.GetUser().Money ?? _moneyAtEnd;
        if (money > _moneyAtEnd) _done[^1] = _done[^1] with { Coins = _done[^1].Coins + money - _moneyAtEnd };
        _moneyAtEnd = -1;
    }

    /// <summary>The levels as JSON, one object per level, for tools that add runs up.</summary>
    public string ToJson()
    {
        Settle();
        return JsonSerializer.Serialize(_done, JsonOptions);
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The levels as a markdown table with a totals line.</summary>
    public string ToMarkdown()
    {
        Settle();
        return CampaignReport.Markdown(_done);
    }
}
