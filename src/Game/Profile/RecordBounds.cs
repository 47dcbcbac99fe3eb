using Engine;
using Game.Lobby;

namespace Game.Profile;

/// <summary>
/// Brings a stored record's impossible numbers into range as the game loads it: counts below 0 read as 0, a
/// hero level outside the hero's table as the nearest level in it. Each change is logged; the record on disk
/// keeps its numbers until the next save. The raw reader stays as it is, for checks that must see them.
/// </summary>
public static class RecordBounds
{
    public static void Apply(UserAdvanced user, HeroList heroes, string file)
    {
        user.LevelsComplited = AtLeastZero(user.LevelsComplited, file, "LevelsComplited");
        user.Score = AtLeastZero(user.Score, file, "Score");
        user.Money = AtLeastZero(user.Money, file, "Money");
        if (user.Heros == null) return;
        for (var i = 0; i < user.Heros.Count; i++)
        {
            var hero = user.Heros[i];
            // A hero the catalogue does not know has no table to hold it to; it cannot be played either.
            if (heroes.Find(hero.Id)?.UpgradeTable is not { upgrades.Count: > 0 } table) continue;
            var level = Math.Clamp(hero.Level, 0, table.MaxLevel);
            if (level == hero.Level) continue;
            Log.Write($"Saved profile '{file}': Heros[{i}].Level {hero.Level} is outside hero {hero.Id}'s levels 0 to {table.MaxLevel}; reading it as {level}");
            hero.Level = level;
        }
    }

    private static int AtLeastZero(int value, string file, string field)
    {
        if (value >= 0) return value;
        Log.Write($"Saved profile '{file}': {field} {value} is below 0; reading it as 0");
        return 0;
    }
}
