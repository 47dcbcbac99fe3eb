/*
 * Starts the game in a child process straight at a campaign level and checks that it reads the
 * player's profile but writes nothing to the player's folder. The evidence is the child's verbose
 * output, together with the folder's content after the run. The output is read only after the
 * exit, because GameChild's Exit also waits for the last lines.
 */
using System.Text.RegularExpressions;

namespace Launch.Tests;

public class LevelOptionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "level-option-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void ALevelOpensAtOnceOnACopyOfTheProfile(int level)
    {
        Directory.CreateDirectory(_data);
        var record = Path.Combine(_data, "User Info");
        const string profile = "{\"LevelsComplited\":2,\"CurrentHeroId\":0,\"IsTutorComplited\":true,\"Heros\":[{\"Id\":0,\"Level\":3,\"IsBought\":true}]," +
                               "\"DataVersion\":1,\"NickName\":\"Tester\",\"Score\":5,\"Money\":321}";
        File.WriteAllText(record, profile);

        using var game = GameChild.Start("--level", level.ToString(), "--verbose", "--headless", "--quit-after", "5", "--data-dir", _data, "--seed", "2");
        // Exit gives null when the time runs out, so a hanging game fails here too.
        Assert.Equal(0, game.Exit(60));
        var output = game.Output;
        // The player's own profile is what the level starts from...
        Assert.Contains("profile 'Tester', 2 levels completed, 321 coins", output);
        // Pack and scene depend on the level, so they are captured from the output; the scene is
        // then used to check that this very one was loaded.
        var opening = Regex.Match(output, $@"Bootstrap: opening campaign level {level} \(pack '(?<pack>[^']+)'\) in '(?<scene>\w+)'");
        Assert.True(opening.Success, output);
        Assert.NotEqual("none", opening.Groups["pack"].Value);
        Assert.Contains($"Scene '{opening.Groups["scene"].Value}' loaded", output);
        Assert.DoesNotContain("Scene 'Lobby' loaded", output);
        // ...and stays as it was: nothing of the run is written into the player's folder.
        Assert.Equal(profile, File.ReadAllText(record));
        // The profile must be the folder's only entry, so a log, a lock or a replay left there
        // fails the test as well.
        Assert.Equal(["User Info"], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName));
    }
}
