/*
 * Loads player records with out-of-range numbers and checks that each is clamped, logged and left
 * on disk until the next save. The Text helpers build a whole record with one field changed, so
 * comparing the complete JSON also shows that no other field moved. A second test loads a record
 * at the limits of the range and expects no change and no log line.
 */
using Game.Lobby;

namespace Game.Tests.Profile;

/// <summary>Impossible numbers in a stored record are brought into range as the game loads it, and nothing else changes.</summary>
public class RecordBoundsTests
{
    private const string Record = "User Info";

    /// <summary>
    /// The result is compared as text with what ProfileJson writes, so key order and spacing must
    /// match it exactly. Doubled braces insert values; single ones are JSON.
    /// </summary>
    private static string Text(int levels, int score, int money, int trollLevel, int xephLevel) =>
        $$"""{"LevelsComplited":{{levels}},"CurrentHeroId":1,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{trollLevel}},"IsBought":true},{"Id":1,"Level":{{xephLevel}},"IsBought":true},{"Id":55,"Level":-3,"IsBought":false}],"DataVersion":1,"NickName":"Ann","Score":{{score}},"Money":{{money}}}""";

    /// <summary>
    /// Fields not under test get in-range values: ("Score", -1) becomes Text(3, -1, 90, 1, 1). The
    /// default arm serves Heros[1].Level, so a new field name needs its own arm.
    /// </summary>
    private static string Text(string field, int value) => field switch
    {
        "LevelsComplited" => Text(value, 70, 90, 1, 1),
        "Score" => Text(3, value, 90, 1, 1),
        "Money" => Text(3, 70, value, 1, 1),
        "Heros[0].Level" => Text(3, 70, 90, value, 1),
        _ => Text(3, 70, 90, 1, value),
    };

    private const int HeroTop = int.MinValue; // stands for the hero's last level, read from the catalogue

    public static TheoryData<string, int, int> Cases => new()
    {
        // field, stored, read as
        { "LevelsComplited", -5, 0 },
        { "LevelsComplited", int.MinValue, 0 },
        { "Score", -1, 0 },
        { "Money", -40, 0 },
        { "Heros[0].Level", 999, HeroTop },
        { "Heros[1].Level", int.MaxValue, HeroTop },
        { "Heros[1].Level", -5, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnImpossibleNumberReadsAsTheNearestPossibleOneAndTheFileWaitsForTheNextSave(string field, int stored, int readAs)
    {
        var text = Text(field, stored);
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, Record), text));
        var before = File.ReadAllBytes(w.RecordPath);
        var heroes = w.World.Content.LoadAsset<HeroList>("HeroList");
        // The marker is compared with readAs alone, so the row that stores int.MinValue doesn't
        // clash with it.
        if (readAs == HeroTop) readAs = heroes.Find(field == "Heros[0].Level" ? 0 : 1)!.UpgradeTable.MaxLevel;
        // Guards the case itself: if the catalogue's top level equalled the stored one, nothing
        // would be clamped.
        Assert.NotEqual(stored, readAs);

        var save = new PlayerSave(w.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs"));

        // Only the field changes; the unknown hero 55 has no table and is kept as stored.
        Assert.Equal(Text(field, readAs), ProfileJson.Write(save.GetUser()));
        var line = Assert.Single(w.World.Log.Lines, l => l.Contains($"'{Record}'") && l.Contains(field));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        // Loading corrects the copy in memory; the file keeps its bytes until SaveUser below.
        Assert.Equal(before, File.ReadAllBytes(w.RecordPath));
        save.SaveUser();
        Assert.Equal(Text(field, readAs), ProfileJson.Write(ProfileJson.Read(File.ReadAllText(w.RecordPath))!));
    }

    [Fact]
    public void ARecordInRangeLoadsUnchangedAndSilently()
    {
        using var w = new GameWorld();
        var top = w.World.Content.LoadAsset<HeroList>("HeroList").Find(1)!.UpgradeTable.MaxLevel;
        // Zeros are the lower limits and the hero's top level the upper one, so both ends count as
        // in range.
        var text = Text(0, 0, 0, 0, top);
        File.WriteAllText(w.RecordPath, text);
        var save = new PlayerSave(w.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs"));
        Assert.Equal(text, ProfileJson.Write(save.GetUser()));
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains($"'{Record}':"));
    }
}
