/*
 * Renders the shipped themes to measure length, loudness and loop seam, checks that theme names in
 * the content have a file, and then looks at which theme plays in scenes and in a boss fight. The
 * playing theme is read from the static Audio.Theme. The start scene and the endless run are
 * static settings as well, so the tests make them before Boot. SceneTheme reads a scene's theme
 * from its JSON text, without booting it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Sound.Music;
using Game.Endless;
using Game.Tests.Enemies;

namespace Game.Tests.Sound;

public class MusicTests
{
    /// <summary>
    /// Scene file names without their extension; the length of this list also sets how many
    /// different themes are expected.
    /// </summary>
    private static readonly string[] WorldScenes = ["LevelVillage", "LevelSnow", "LevelGreen", "LevelHell"];

    [Fact]
    public void EveryShippedThemeSoundsThroughItsWholeLoopAndEveryThemeTheContentNamesExists()
    {
        using var w = new GameWorld();
        var folder = Path.Combine(w.World.Content.Directory, "assets", "music");
        var themes = Directory.GetFiles(folder, "Theme*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // Group 1 is the theme's name. A reference under some other key would not be checked.
        var named = new Regex("\"(?:theme|endlessTheme|musicTheme)\"\\s*:\\s*\"([^\"]+)\"");
        var references = Directory.EnumerateFiles(w.World.Content.Directory, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => named.Matches(File.ReadAllText(f)).Select(m => (File: f, Theme: m.Groups[1].Value))).ToList();
        Assert.All(references, r => Assert.True(themes.Contains(r.Theme), $"{r.File} names the missing theme '{r.Theme}'"));
        // A theme for the lobby, one per world, the bosses' and the endless run's, and none of them the same.
        var scenes = Path.Combine(w.World.Content.Directory, "scenes");
        var lobby = SceneTheme(Path.Combine(scenes, "Lobby.json"));
        var worlds = WorldScenes.Select(s => SceneTheme(Path.Combine(scenes, s + ".json"))).ToList();
        var others = new[] { "ThemeBoss", "ThemeEndless" };
        // One lobby, four worlds and two others make 7; if two of them shared a theme, Distinct
        // would leave 6.
        Assert.Equal(1 + WorldScenes.Length + others.Length, new[] { lobby }.Concat(worlds).Concat(others).Distinct().Count());
        Assert.All(others, t => Assert.Contains(references, r => r.Theme == t));

        const int rate = 22050;
        foreach (var name in themes)
        {
            var loop = MusicSynth.Render(w.World.Content.LoadAsset<MusicTheme>(name!), rate);
            Assert.InRange(loop.Length / (float)rate, 8f, MusicTheme.MaxLoopSeconds);
            // Never a silent second, anywhere in the loop.
            for (var s = 0; s + rate <= loop.Length; s += rate)
            {
                // The root mean square of one full second. A tail shorter than a second is not
                // measured: a loop of 10.5 s gets ten windows.
                var rms = MathF.Sqrt(loop.AsSpan(s, rate).ToArray().Average(x => x * x));
                Assert.True(rms > 0.02f, $"{name}: second {s / rate} is nearly silent ({rms:0.000})");
            }
            var inside = 0f;
            for (var i = 1; i < loop.Length; i++) inside = MathF.Max(inside, MathF.Abs(loop[i] - loop[i - 1]));
            // When the loop repeats, the last sample is followed by the first. That step may be no
            // larger than the largest between neighbours inside: with 0.3 inside, ends at 0.1 and
            // -0.1 pass, being 0.2 apart.
            Assert.True(MathF.Abs(loop[0] - loop[^1]) <= inside, $"{name}: the seam jumps");
        }
    }

    private static string SceneTheme(string scene)
    {
        // The theme must come straight after "SceneMusic" in the text; another property between
        // them fails as if there were no music.
        var m = Regex.Match(File.ReadAllText(scene), "\"SceneMusic\",\\s*\"theme\"\\s*:\\s*\"([^\"]+)\"");
        Assert.True(m.Success, $"{scene} has no SceneMusic");
        return m.Groups[1].Value;
    }

    [Fact]
    public void TheLobbyTheWorldsAndTheEndlessRunEachPlayTheirTheme()
    {
        using (var w = new GameWorld())
        {
            w.Boot();
            Assert.Equal("ThemeLobby", Audio.Theme);
        }
        using (var w = new GameWorld())
        {
            LaunchOptions.StartScene = "LevelSnow";
            w.Boot("LevelSnow");
            Assert.Equal("ThemeSnow", Audio.Theme);
        }
        using (var w = new GameWorld())
        {
            LaunchOptions.StartScene = "LevelHell";
            // Started before the boot, the run's theme has to win over the one LevelHell names.
            EndlessRun.Start();
            w.Boot("LevelHell");
            Assert.Equal("ThemeEndless", Audio.Theme);
        }
    }

    [Fact]
    public void ABossBringsItsThemeAndTheWorldsComesBackWhenItFalls()
    {
        using var a = new EnemyArena([new Vector3(0, 0, 12), new Vector3(0, 0, 1.5f)]);
        // Set by hand as the theme to come back to once the boss is dead.
        Audio.PlayMusic("ThemeGreen");
        var boss = a.Spawn("BossOgre");
        a.Host.Frame(2);
        Assert.Equal("ThemeBoss", Audio.Theme);
        // A killing blow takes a share of its health; a few of them fell it.
        for (var i = 0; i < 50 && !boss.IsDead; i++)
        {
            boss.ApplyAttack(100000, false, Vector3.Zero);
            a.Host.Frame();
        }
        // The loop also gives up after 50 blows, so this tells a felled boss from one that
        // outlasted them.
        Assert.True(boss.IsDead);
        Assert.Equal("ThemeGreen", Audio.Theme);
    }
}
