/*
 * Runs a single-enemy wave with a chosen damage scale and measures the health the hero loses to
 * the first hit, which must equal the profile's damage times that scale.
 */
namespace Game.Tests.Battle;

/// <summary>A wave's damage scale: its enemies' blows and stones hurt that many times their profile's damage.</summary>
public class WaveDamageScaleTests
{
    [Theory]
    // kind, the wave's damage scale
    [InlineData("EnemyWalker", 1f)]
    [InlineData("EnemyWalker", 2f)]
    [InlineData("EnemyThrower", 1.5f)]
    public void TheFirstBlowOnTheHeroIsTheProfilesDamageTimesTheWavesScale(string kind, float scale)
    {
        using var w = new GameWorld(seed: 4, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            """{"LevelsComplited":1,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0,"Learnt":["Stone"]}"""));
        var slot = new EnemySlot { prefab = w.World.Content.LoadTemplate(kind), TimeSpawn = 0.5f };
        slot.SetNameSpawn("PathTop");
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = "Scaled", SceneName = "Test", DamageScale = scale, enemyLine = [slot] }] });
        // Added before Boot, so the wave is there when the Test scene starts.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        w.Boot("Test");
        Assert.True(w.Host.RunUntil(() => Instances.FindComponent<HeroController>() != null, 60 * 5));
        var hero = Instances.FindComponent<HeroController>()!;
        var full = hero.Hp;
        // Stops on the first frame with less health, so later blows do not add to the measured
        // loss.
        Assert.True(w.Host.RunUntil(() => hero.Hp < full, 60 * 40), "nothing hurt the hero");
        var profile = w.World.Content.LoadAsset<EnemyProfile>(ShippedContent.EnemyProfileOf(kind));
        // With scale 1.5, a profile damage of 10 would have to cost 15 health, compared to three
        // decimals.
        Assert.Equal(profile.Damage * scale, full - hero.Hp, 3);
    }
}
