using Engine.Loop;
using Engine.Platform;
using Game.App.Analytics;
using Game.App.Startup;
using Game.Campaign;
using Game.Endless;
using Game.Lobby;
using Game.Profile;

namespace Game.Watch;

/// <summary>
/// Keeps a watched run out of the player's game: while it plays, the profile is not saved, progress and stars go to
/// a copy that is never written, analytics go nowhere; afterwards the profile, the heroes' stats, the launch flags,
/// the comfort levels, the clock and the random numbers are put back as they were before it.
/// </summary>
internal sealed class WatchIsolation
{
    private readonly World _world;
    private readonly string? _profile;
    private readonly IPlayerSaveInterface? _saveAdapter;
    private readonly IAnalyticsManager? _analytics;
    private readonly CampaignProgress _progress;
    private readonly (bool Kill, bool Paths, bool Perks, bool Endless, int Level) _flags;
    private readonly (float Shake, float HitStop) _comfort;
    private readonly CurrentHero? _hero;
    private readonly List<(HeroProfile Profile, int Hp, float Damage, float Reach)> _heroStats = new();
    private readonly ClockState _clock;
    private readonly (int Seed, long Draws, RandomState State) _random;

    private WatchIsolation(World world)
    {
        _world = world;
        var save = Core.PlayerSave;
        if (save != null)
        {
            _profile = ProfileJson.Write(save.GetUser());
            _saveAdapter = save.SaveAdapter;
            save.SaveAdapter = new NoSave();
        }
        _analytics = Core.Analytics;
        Core.UseAnalytics(new NoAnalytics());
        _progress = CampaignProgress.Swap(CampaignProgress.Unsaved());
        _flags = (LaunchOptions.DebugKill, LaunchOptions.DebugPaths, LaunchOptions.DebugPerks, EndlessRun.Active, LevelChoice.Replay);
        _comfort = (Game.Feedback.Comfort.Shake, Game.Feedback.Comfort.HitStop);
        _hero = UserSettings.Instance?.CurrentHero;
        foreach (var hero in world.Content.LoadAsset<HeroList>(App.Replay.BattlePlayback.HeroCatalogueAsset).HeroesList)
            _heroStats.Add((hero.Profile, hero.Profile.MaxHP, hero.Profile.Damage, hero.Profile.Reach));
        _clock = world.Clock.Capture();
        _random = (world.Random.Seed, world.Random.Draws, world.Random.State);
    }

    /// <summary>Takes the player's state aside; <see cref="Restore"/> puts it back.</summary>
    public static WatchIsolation Take(World world) => new(world);

    public void Restore()
    {
        if (Core.PlayerSave is { } save && _profile != null && ProfileJson.Read(_profile) is { } before)
        {
            ProfileCopy.Into(before, save.GetUser());
            save.SaveAdapter = _saveAdapter!;
        }
        if (_analytics != null) Core.UseAnalytics(_analytics);
        CampaignProgress.Swap(_progress);
        (LaunchOptions.DebugKill, LaunchOptions.DebugPaths, LaunchOptions.DebugPerks) = (_flags.Kill, _flags.Paths, _flags.Perks);
        if (_flags.Endless) EndlessRun.Start();
        else EndlessRun.Stop();
        LevelChoice.Choose(_flags.Level);
        (Game.Feedback.Comfort.Shake, Game.Feedback.Comfort.HitStop) = _comfort;
        if (UserSettings.Instance is { } settings) settings.CurrentHero = _hero;
        foreach (var (profile, hp, damage, reach) in _heroStats) (profile.MaxHP, profile.Damage, profile.Reach) = (hp, damage, reach);
        _world.Clock.Restore(_clock);
        _world.Random.Restore(_random.Seed, _random.Draws, _random.State);
    }

    private sealed class NoSave : IPlayerSaveInterface
    {
        public UserAdvanced? GetUser() => null;
        public void SaveUser(UserAdvanced user) { }
    }
}
