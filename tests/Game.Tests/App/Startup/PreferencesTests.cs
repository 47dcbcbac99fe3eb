/*
 * Follows the player's settings from the settings panel into the running game, into the stored key
 * values and on to the next start. Two GameWorlds on one data directory stand for two runs, while
 * prepareData puts a preferences.json in place before a world starts, to test values that can't be
 * used. Such values have to give way to the defaults. One further test uses a battle fixture to
 * check when losing the window's focus pauses the game.
 */
using Engine.UI;
using Game.Tests.Hud;

namespace Game.Tests.App;

public class PreferencesTests
{
    [Fact]
    public void TheSettingsPanelChangesVolumesFullscreenTheFrameRateAndComfortAndTheNextRunStartsWithThem()
    {
        var data = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new GameWorld(dataDir: data))
            {
                w.Boot();
                // The defaults are checked first, so that the changed values below can't be
                // mistaken for them.
                Assert.Equal(0.8f, Audio.MasterVolume);
                // A fresh install shows no frame-rate readout.
                Assert.Equal("", Instances.FindByName("Fps")!.GetComponent<UIText>()!.Text);

                w.Host.TapButton("SettingsButton");
                var panel = Instances.FindComponent<SettingsPanel>()!;
                Assert.True(panel.IsOpen);
                Assert.Equal("80%", panel.volumeValue!.Text);
                Assert.Equal("OFF", panel.fullscreenLabel!.Text);
                Assert.Equal(("FULL", "FULL", "FULL", "NORMAL"), (panel.shakeLabel!.Text, panel.flashLabel!.Text, panel.hitStopLabel!.Text, panel.textSizeLabel!.Text));

                panel.volumeSlider!.Value = 0.35f;
                panel.musicSlider!.Value = 0.2f;
                panel.fullscreenButton!.Click();
                Assert.True(w.World.Window.Fullscreen);
                panel.frameRateButton!.Click();
                // Each click moves a comfort setting one step, from FULL to LOW to OFF and back to
                // FULL. Two clicks leave the shake at OFF, one leaves the flashes at LOW and three
                // bring the hit stop round to FULL again.
                panel.shakeButton!.Click();
                panel.shakeButton.Click();
                panel.flashButton!.Click();
                panel.hitStopButton!.Click();
                panel.hitStopButton.Click();
                panel.hitStopButton.Click();
                panel.textSizeButton!.Click();
                // The frame gives the readout and the labels a chance to update before they are
                // read.
                w.Host.Frame();
                Assert.Equal(("OFF", "LOW", "FULL", "LARGE"), (panel.shakeLabel.Text, panel.flashLabel.Text, panel.hitStopLabel.Text, panel.textSizeLabel.Text));
                // The labels stand for factors: OFF is 0, LOW is 0.5 and FULL is 1.
                Assert.Equal((0f, 0.5f, 1f), (Game.Feedback.Comfort.Shake, Game.Feedback.Comfort.Flashes, Game.Feedback.Comfort.HitStop));
                Assert.Equal(1.15f, w.World.GetSystem<UiSystem>().TextScale);
                // A button's setting is stored at the click, while the panel is still open; the
                // sliders are treated differently below.
                Assert.Equal("0", w.World.KeyValues.GetString(PlayerPreferences.ShakeKey));
                Assert.Equal(("35%", "20%"), (panel.volumeValue.Text, panel.musicValue!.Text));
                Assert.Equal(0.2f, Audio.MusicVolume);
                Assert.Equal(("ON", "ON"), (panel.fullscreenLabel.Text, panel.frameRateLabel!.Text));
                Assert.Equal(0.35f, Audio.MasterVolume);
                Assert.NotEqual("", Instances.FindByName("Fps")!.GetComponent<UIText>()!.Text);
                // The volume is written once the panel closes, not on every step of the slider.
                Assert.Null(w.World.KeyValues.GetString(PlayerPreferences.VolumeKey));
                // Closing the panel is what stores the two volumes, as the decimal text 0.35 and
                // 0.2.
                w.Host.TapButton("Done");
                Assert.False(panel.IsOpen);
                Assert.Equal("0.35", w.World.KeyValues.GetString(PlayerPreferences.VolumeKey));
                Assert.Equal("0.2", w.World.KeyValues.GetString(PlayerPreferences.MusicVolumeKey));
                w.Host.TapButton("SettingsButton");
                // Escape has to close the panel just as the Done button does.
                w.Host.Key(Engine.Controls.Key.Escape);
                Assert.False(panel.IsOpen);
            }
            // The first world is disposed by now, so what this one shows can only come from the
            // data directory.
            using (var w = new GameWorld(dataDir: data))
            {
                w.Boot();
                Assert.Equal((0.35f, 0.2f), (Audio.MasterVolume, Audio.MusicVolume));
                Assert.True(w.World.Window.Fullscreen);
                Assert.True(PlayerPreferences.ShowsFrameRate);
                Assert.Equal((0f, 0.5f, 1f), (Game.Feedback.Comfort.Shake, Game.Feedback.Comfort.Flashes, Game.Feedback.Comfort.HitStop));
                Assert.Equal(1.15f, w.World.GetSystem<UiSystem>().TextScale);
                // F11 turns fullscreen off again, and that is kept too.
                w.Host.Key(Engine.Controls.Key.F11);
                Assert.False(w.World.Window.Fullscreen);
                Assert.Equal("false", w.World.KeyValues.GetString(PlayerPreferences.FullscreenKey));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void UnreadableStoredSettingsFallBackToTheDefaults()
    {
        // The stored flags are the words true and false, so a 1 for fullscreen is as unreadable as
        // maybe.
        using var w = new GameWorld(prepareData: dir => File.WriteAllText(Path.Combine(dir, "preferences.json"),
            """{"Settings.Volume":"loud","Settings.ShowFrameRate":"maybe","Settings.Fullscreen":"1"}"""));
        w.Boot();
        Assert.Equal(0.8f, Audio.MasterVolume);
        Assert.False(PlayerPreferences.ShowsFrameRate);
        Assert.False(w.World.Window.Fullscreen);
    }

    [Fact]
    public void LosingTheFocusMidBattlePausesItAsThePauseButtonWouldButNeverOverAPanel()
    {
        using var f = new BattleHudFixture();
        f.Host.Focus(false);
        f.Host.Frame();
        // A time scale of 0 is what holds the battle; the panel and the disabled button show that
        // it went through the ordinary pause.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Find("PausePanel").ActiveSelf);
        Assert.False(f.PauseButton.Interactable);
        // Coming back leaves the game paused until the player goes on.
        f.Host.Focus(true);
        f.Host.Frame();
        Assert.Equal(0f, Time.TimeScale);
        f.Host.TapButton("Continue");
        Assert.Equal(1f, Time.TimeScale);

        // The hero's death brings the game into a state where the pause must not step in.
        f.KillHero();
        f.Host.Frame();
        // The scale is remembered and not compared with a fixed number, since the test only asks
        // that losing the focus leaves it alone. A pause would set it to 0 and open the panel.
        var slowed = Time.TimeScale;
        f.Host.Focus(false);
        f.Host.Frame();
        Assert.Equal(slowed, Time.TimeScale);
        Assert.False(f.Find("PausePanel").ActiveSelf);
    }

    /// <summary>
    /// The rows cover more than plain overshoot. NaN slips through simple less-than and
    /// greater-than checks, since both are false for it; -1e39 is beyond the range of a float; and
    /// a shake of 0.7 lies between 0 and 1 but is none of the steps 0, 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData("Settings.Volume", "5")]
    [InlineData("Settings.Volume", "NaN")]
    [InlineData("Settings.Volume", "-1e39")]
    [InlineData("Settings.MusicVolume", "2")]
    [InlineData("Settings.Fullscreen", "yes")]
    [InlineData("Settings.ShowFrameRate", "1")]
    [InlineData("Settings.Shake", "0.7")]
    [InlineData("Settings.HitStop", "-1")]
    [InlineData("Settings.TextSize", "9")]
    public void AnOutOfRangeSettingIsTheDefaultWithOneLineNamingTheFile(string key, string value)
    {
        // Only the key under test is written, so the other settings are missing and must show
        // their defaults without a complaint.
        using var w = new GameWorld(prepareData: d =>
            File.WriteAllText(Path.Combine(d, "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value })));
        w.Boot();

        Assert.Equal((0.8f, 0.6f), (Audio.MasterVolume, Audio.MusicVolume));
        Assert.False(w.World.Window.Fullscreen);
        Assert.False(PlayerPreferences.ShowsFrameRate);
        Assert.Equal((1f, 1f, 1f), (Game.Feedback.Comfort.Shake, Game.Feedback.Comfort.Flashes, Game.Feedback.Comfort.HitStop));
        Assert.Equal(1f, w.World.GetSystem<UiSystem>().TextScale);
        // Single fails for no line and for two, so the bad value has to be reported exactly once.
        var line = Assert.Single(w.World.Log.Lines, l => l.Contains("preferences.json"));
        Assert.Contains(key, line);
        Assert.Contains("using the default", line);
    }
}
