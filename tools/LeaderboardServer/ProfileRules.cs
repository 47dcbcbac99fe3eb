using System.Globalization;
using Engine.Hosting;
using Engine.Loop;
using Game.Battle;
using Game.Lobby;
using Game.Net;
using Game.Profile;

namespace LeaderboardServer;

/// <summary>
/// What a stored profile may hold, from the game's own content: heroes the catalogue has, at levels their tables
/// have, levels completed within the passes the campaign allows, coins within the stored cap.
/// </summary>
public sealed class ProfileRules
{
    private readonly Dictionary<int, int> _topLevel = new();
    private readonly Dictionary<string, int> _topByName = new(StringComparer.Ordinal);
    // The battle scenes a ranked run may be fought in: every one of the content's but the test scene.
    private readonly HashSet<string> _rankedScenes = new(StringComparer.Ordinal);
    private readonly int _maxLevels;
    private readonly int _maxMoney;

    private ProfileRules(int maxLevels, int maxMoney)
    {
        _maxLevels = maxLevels;
        _maxMoney = maxMoney;
    }

    public static ProfileRules Load(string contentDirectory)
    {
        var data = Path.Combine(Path.GetTempPath(), "leaderboard-rules-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new WorldOptions
            {
                DataDirectory = data, ContentDirectory = contentDirectory, LogFile = false,
                TypeAssemblies = [typeof(HeroList).Assembly],
            });
            var content = host.World.Content;
            var settings = content.LoadAsset<LeaderboardSettings>(LeaderboardSettings.AssetName);
            var levels = content.LoadAsset<GlobalWaveConfig>("GlobalWaveConfig").WavePacks.Count;
            var rules = new ProfileRules((int)Math.Min(int.MaxValue, (long)levels * settings.MaxCampaignPasses), settings.MaxStoredMoney);
            foreach (var hero in content.LoadAsset<HeroList>(Game.App.Replay.BattlePlayback.HeroCatalogueAsset).HeroesList)
            {
                rules._topLevel[hero.Id] = hero.UpgradeTable.upgrades.Count - 1;
                rules._topByName[hero.Name] = hero.UpgradeTable.upgrades.Count - 1;
            }
            foreach (var scene in BattleScenes.All(content))
                if (scene != BattleScenes.Test) rules._rankedScenes.Add(scene);
            return rules;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Null when the game could have made this profile; otherwise what it could not have.</summary>
    public string? Problem(UserAdvanced user)
    {
        if (user.Money < 0 || user.Money > _maxMoney) return $"\"Money\" is {N(user.Money)}; a profile holds 0 to {N(_maxMoney)} coins";
        if (user.LevelsComplited < 0 || user.LevelsComplited > _maxLevels)
            return $"\"LevelsComplited\" is {N(user.LevelsComplited)}; the campaign allows 0 to {N(_maxLevels)}";
        if (!_topLevel.ContainsKey(user.CurrentHeroId)) return $"\"CurrentHeroId\" {N(user.CurrentHeroId)} is not a hero of the game";
        foreach (var hero in user.Heros ?? [])
        {
            if (!_topLevel.TryGetValue(hero.Id, out var top)) return $"hero {N(hero.Id)} is not a hero of the game";
            if (hero.Level < 0 || hero.Level > top) return $"hero {N(hero.Id)} is at level {N(hero.Level)}; its table goes from 0 to {N(top)}";
        }
        return null;
    }

    /// <summary>Null when a ranked mode can fight with <paramref name="loadout"/>: a hero of the catalogue, a level it plays at, a battle scene.</summary>
    public string? LoadoutProblem(Loadout loadout)
    {
        if (!_topByName.TryGetValue(loadout.Hero, out var top)) return $"'{loadout.Hero}' is not a hero of the game ({string.Join(", ", _topByName.Keys)})";
        if (loadout.Level < 1 || loadout.Level > top) return $"{loadout.Hero} plays at levels 1 to {N(top)}, not {N(loadout.Level)}";
        if (!_rankedScenes.Contains(loadout.Scene)) return $"'{loadout.Scene}' is not a battle scene of the game";
        return null;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
