/*
 * Checks the component that loads the level's scene from the loading screen and shows its progress
 * as a percentage text and an image fill. The tests boot a GameWorld, advance it through its Host
 * and sample text and fill until the active scene changes. BootWithLevel supplies a level made in
 * code, which is ready in one step, while the test of the real level spreads the preparation over
 * frames to see partial values. The last test puts the component on objects of its own that
 * outlive the scene change.
 */
using Engine.UI;

namespace Game.Tests.Hud;

public class LoadingScreenTests
{
    /// <summary>
    /// The fraction is scaled to percent, rounded to two decimals and shown without trailing zeros:
    /// 0.12345 is 12.345 percent and reads 12.35%, 0.5 reads 50%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.005f, "0.5%")]
    [InlineData(0.12345f, "12.35%")]
    [InlineData(0.123f, "12.3%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void PercentagesUseAtMostTwoDecimalsAndZeroReadsAsANumber(float fraction, string expected) =>
        Assert.Equal(expected, SceneLoading.PercentText(fraction));

    /// <summary>Booted, with one level wave fought in a battle scene made in code.</summary>
    private static GameWorld BootWithLevel()
    {
        var w = new GameWorld();
        w.World.Scenes.Register("LevelVillage", world => new SceneObject(world, "Battlefield"));
        w.Boot();
        // With a single non-tutorial wave in the config, that wave is the level chosen whatever
        // the profile's progress.
        var pack = new WavesPack();
        pack.list.Add(new Wave { SceneName = "LevelVillage" });
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(pack);
        ((GameSceneManager)Core.SceneManager).wavesConfig = config;
        return w;
    }

    [Fact]
    public void TheLoadingScreenLoadsTheLevelsSceneShowingItsProgress()
    {
        using var w = BootWithLevel();
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
        w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LoadingScreen");
        var texts = new List<string>();
        var fills = new List<float>();
        var ok = w.Host.RunUntil(() =>
        {
            if (w.World.Scenes.ActiveScene.Name != "LoadingScreen") return true;
            var loading = Instances.FindComponent<SceneLoading>();
            // Recorded when the text changes, so the lists don't depend on how many frames a step
            // lasts; a missing component or an empty text is skipped.
            if (loading?.progressText?.Text is { Length: > 0 } text && (texts.Count == 0 || texts[^1] != text))
            {
                texts.Add(text);
                fills.Add(loading.GetComponent<UIImage>()!.FillAmount);
            }
            return false;
        }, 60);
        Assert.True(ok);
        Assert.Equal("LevelVillage", w.World.Scenes.ActiveScene.Name);
        // A scene made in code is prepared in one step: nothing yet, then the prepared scene.
        Assert.Equal(new[] { "0%", "100%" }, texts);
        Assert.Equal(new[] { 0f, 1f }, fills);
    }

    [Fact]
    public void ARealLevelLoadedOverSeveralFramesShowsEachStepOfItsProgress()
    {
        using var w = new GameWorld();
        w.Boot();
        // The village's scene file has 18 objects; five are prepared per frame.
        w.World.Scenes.RootsPreparedPerFrame = 5;
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
        Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name == "LoadingScreen" && Instances.FindComponent<SceneLoading>() != null));
        var shown = new List<string>();
        Assert.True(w.Host.RunUntil(() =>
        {
            if (w.World.Scenes.ActiveScene.Name != "LoadingScreen") return true;
            var loading = Instances.FindComponent<SceneLoading>()!;
            shown.Add(loading.progressText!.Text + " " + loading.GetComponent<UIImage>()!.FillAmount.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }, 60));
        Assert.Equal("LevelVillage", w.World.Scenes.ActiveScene.Name);
        // 5, 10 and 15 of 18 give 0.2778, 0.5556 and 0.8333, and the last three objects complete
        // it; Distinct drops frames that repeat a step.
        Assert.Equal(new[] { "0% 0", "27.78% 0.2778", "55.56% 0.5556", "83.33% 0.8333", "100% 1" }, shown.Distinct());
    }

    [Fact]
    public void NothingIsWrittenOnceTheLoadIsDone()
    {
        using var w = BootWithLevel();
        // Kept across the load, so that it sees the load finish.
        var screen = new SceneObject("Progress");
        screen.KeepAcrossScenes();
        var image = screen.AddComponent<UIImage>();
        var label = new SceneObject("Percent").AddComponent<UIText>();
        // The label sits on an object of its own, so keeping the screen object doesn't keep it.
        label.Object.KeepAcrossScenes();
        var loading = screen.AddComponent<SceneLoading>();
        loading.progressText = label;
        w.Host.Frame();
        Assert.Equal("0%", label.Text);
        w.Host.Frame();
        Assert.Equal("100%", label.Text);
        Assert.Equal(1f, image.FillAmount);
        w.Host.Frame();
        Assert.Equal("LevelVillage", w.World.Scenes.ActiveScene.Name);
        // Values that differ from those of a finished load, so a later write by the component
        // would show in the asserts.
        label.Text = "untouched";
        image.FillAmount = 0.25f;
        w.Host.Frame(5);
        Assert.Equal("untouched", label.Text);
        Assert.Equal(0.25f, image.FillAmount);
    }
}
