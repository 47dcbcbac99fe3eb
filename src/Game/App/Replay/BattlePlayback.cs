using Engine.Objects;
using Engine.Platform;
using Engine.Replay;
using Engine.Scenes;
using Game.Lobby;
using Game.Profile;

namespace Game.App.Replay;

/// <summary>
/// Plays a recorded battle back: when the recorded scene opens, the profile, the chosen hero, the launch
/// flags, the clock and the random source go back to how the battle began, and every frame after takes
/// the recorded frame time and input through the same input state a player fills.
/// </summary>
public sealed class BattlePlayback : Component
{
    public const string HeroCatalogueAsset = "HeroList";

    private ReplayFile? _file;

    public static BattlePlayback? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    public ReplayPlayer? Player { get; private set; }
    public ReplayFile? File => _file;

    /// <summary>Why the playback cannot go on (a recorded hero this game doesn't have); null while it can.</summary>
    public string? Problem { get; private set; }

    public void Play(ReplayFile file)
    {
        _file = file;
        Player = new ReplayPlayer(Object.World, file, new BattleDigest(Object.World));
    }

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        Instance = this;
        Object.World.Scenes.ActiveSceneChanged += OnSceneChanged;
    }

    protected override void OnDestroyed()
    {
        Object.World.Scenes.ActiveSceneChanged -= OnSceneChanged;
        if (Player != null) Object.World.RemoveFrameHook(Player);
        if (Instance == this) Instance = null;
    }

    private void OnSceneChanged(Scene old, Scene now)
    {
        if (_file == null || Player == null || Player.Started || now.Name != _file.Header.Scene) return;
        try { RestoreRecords(_file.Header); }
        catch (InvalidDataException e)
        {
            Problem = e.Message;
            // A watched run stops with its message; the player's game goes on.
            if (Game.Watch.WatchSession.Active == null) Object.World.Fail($"Replay: {e.Message}");
            return;
        }
        Player.Begin();
        Object.World.Log.Write($"Replay: playing {_file.Frames.Count} recorded frames of '{now.Name}'");
    }

    /// <summary>The profile, the hero and the flags the battle began with; before the scene's objects are made.</summary>
    private void RestoreRecords(ReplayHeader header)
    {
        LaunchOptions.DebugKill = header.Property(ReplayKeys.DebugKill) == "1";
        LaunchOptions.DebugPaths = header.Property(ReplayKeys.DebugPaths) == "1";
        LaunchOptions.DebugPerks = header.Property(ReplayKeys.DebugPerks) == "1";
        // The comfort levels that change what a battle does play as recorded, whatever this machine's are.
        Game.Feedback.Comfort.Shake = ReplayKeys.ReadLevel(header.Property(ReplayKeys.Shake));
        Game.Feedback.Comfort.HitStop = ReplayKeys.ReadLevel(header.Property(ReplayKeys.HitStop));
        if (header.Property(ReplayKeys.Endless) == "1") EndlessRun.Start();
        else EndlessRun.Stop();
        // A ranked run plays back as one, so what it does at its end (AGAIN) is the same; its loadout is the recorded hero.
        Game.Net.RankedRun.End();
        if (header.Property(ReplayKeys.Ticket) is { } ticket && header.Property(ReplayKeys.Hero) is { } recordedHero &&
            ReplayKeys.TryReadHero(recordedHero, out _, out var heroLevel, out _, out var heroName))
            Game.Net.RankedRun.Begin(new Game.Net.RunTicket(ticket, Game.Net.RunTicket.Endless, "", header.Seed, heroName, heroLevel, header.Scene, 0, 0));
        LevelChoice.Choose(int.TryParse(header.Property(ReplayKeys.MapLevel), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var mapLevel) ? mapLevel : 0);
        var user = Core.PlayerSave?.GetUser();
        if (header.Property(ReplayKeys.Profile) is { } json && user != null)
        {
            var recorded = ProfileJson.Read(json) ?? throw new InvalidDataException("the recorded profile can't be read");
            ProfileCopy.Into(recorded, user);
        }
        var settings = Object.GetComponent<UserSettings>() ?? Object.AddComponent<UserSettings>();
        settings.CurrentHero = null;
        if (header.Property(ReplayKeys.Hero) is not { } heroRecord || user == null) return;
        if (!ReplayKeys.TryReadHero(heroRecord, out var hp, out var level, out var maxHp, out var name))
            throw new InvalidDataException($"the recorded hero '{heroRecord}' can't be read");
        var list = Object.World.Content.LoadAsset<HeroList>(HeroCatalogueAsset);
        var hero = list.HeroesList.Find(h => h.Name == name)
                   ?? throw new InvalidDataException($"the recorded hero '{name}' is not in the catalogue '{HeroCatalogueAsset}'");
        var current = HeroCatalogue.Record(hero, level);
        if (current.HP != hp)
            throw new InvalidDataException($"the recorded hero '{name}' had {hp} health at level {level}; the catalogue gives {current.HP}");
        // The stat asset's MaxHP is what the lobby last wrote into it; the battle reads it.
        // Damage and reach follow the recorded level's row, as the lobby wrote them.
        hero.ApplyLevel(level);
        hero.Profile.MaxHP = maxHp;
        settings.CurrentHero = current;
    }
}
