using System.Numerics;
using Game.Tests.Hero;
using Game.Tests.Hud;

namespace Game.Tests.App;

public class AutoplayPerkTests
{
    [Fact]
    public void WhenEnemiesCrowdTheHeroTheBotTapsItsPerksAndHealsOnlyOnceHurt()
    {
        using var f = new BattleHudFixture(u => u.CurrentHero.Level = 3);
        var bot = new SceneObject("Bot").AddComponent<AutoplayBot>();
        var settings = f.Game.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings");
        bot.Configure(settings);
        var slots = new[] { 1, 2, 3 }.Select(i => f.Find<ButtonPerk>($"SkillsPanel/Slot{i}/Perk")).ToArray();
        var heal = slots.Single(s => s.Perk is HealthActive);
        // The boosts' timers run on the pool's object.
        new SceneObject("Pool").AddComponent<GameObjectPool>();
        var path = new SceneObject("Path").AddComponent<PathEnemyes>();
        path.pathName = "Nowhere";

        // Two close by are no crowd yet.
        new StandIn(path, new Vector3(1, 0, 0));
        new StandIn(path, new Vector3(-1, 0, 0));
        f.Host.RunSeconds(1f);
        Assert.All(slots, s => Assert.True(s.IsReady));

        new StandIn(path, new Vector3(0, 0, 1.5f));
        f.Host.RunSeconds(1f);
        Assert.All(slots, s => Assert.Equal(s == heal, s.IsReady));
        Assert.Equal(2, bot.PerkTaps);

        f.Hero.ApplyAttack(f.Hero.Hp * 0.7f, false, Vector3.Zero);
        // Read after the blow, so a higher value later shows health regained.
        var hurt = f.Hero.Hp;
        f.Host.RunSeconds(1f);
        Assert.False(heal.IsReady);
        Assert.True(f.Hero.Hp > hurt);
        Assert.Equal(3, bot.PerkTaps);
    }
}
