/*
 * Checks how a battle scene turns the hero chosen in the lobby into a live one, with its health
 * bar and perk buttons, and what wave starts, death and revival do to them. The nested Battle
 * class builds that scene in code: it prepares the record, then the bar and the buttons, and
 * activates the spawner last, because the spawner reads the others when it starts. Tests then
 * strike or boost the hero, click buttons, step time and read the slider and the CountingPerk
 * counters.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Tests.Hero;

public class HeroSpawnTests
{
    /// <summary>The battle scene's part of the hero: the chosen record, the screen health bar, perk buttons, the spot and the spawner.</summary>
    private sealed class Battle : IDisposable
    {
        /// <summary>
        /// Perks and buttons are counted separately, so a test can leave either in surplus. The
        /// cool-down applies to all the perks.
        /// </summary>
        public Battle(int perks, int buttons, float coolDown = 10f)
        {
            Arena = new HeroArena(battle: true);
            var content = Arena.World.Content;
            var troll = content.LoadAsset<HeroList>("HeroList").HeroesList[0];
            // The shipped perks make way for counting ones.
            troll.HeroPerk.Clear();
            // The entries keep their default unlock level, so they are open to a level-one hero.
            for (var i = 0; i < perks; i++)
                troll.HeroPerk.Add(new PerkHero { Perk = new CountingPerk(coolDown), Image = "Perk" + i });
            var user = Core.PlayerSave.GetUser();
            user.UpgradeHero(0);
            // Loading the list again gives the same cached object, so the record picks up the
            // perks swapped in above.
            Chosen = HeroCatalogue.BuildCurrentHero(content.LoadAsset<HeroList>("HeroList"), user, 0)!;
            // Must exist before the spawner starts, which otherwise finds no chosen hero.
            new SceneObject("UserSettings").AddComponent<UserSettings>().CurrentHero = Chosen;

            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var bar = new SceneObject("HealthBar") { Tag = "Slider" };
            bar.SetParent(canvas, keepWorldPose: false);
            Slider = bar.AddComponent<UISlider>();
            for (var i = 0; i < buttons; i++)
            {
                var b = new SceneObject("PerkButton" + i);
                b.SetParent(canvas, keepWorldPose: false);
                b.AddComponent<UIImage>();
                var perkButton = b.AddComponent<ButtonPerk>();
                perkButton.btn = b.AddComponent<UIButton>();
                Buttons.Add(perkButton);
            }
            Spot = new SceneObject("HeroSpot");
            Spot.Transform.Position = new Vector3(0, 0, 0.5f);
            // Fields first, as a scene file sets them before the spawner is created.
            var obj = new SceneObject("HeroSpawn");
            obj.SetActive(false);
            Spawner = obj.AddComponent<HeroSpawn>();
            Spawner.spawn = Spot.Transform;
            Spawner.perkButtons.AddRange(Buttons);
            obj.SetActive(true);
            // The spawner starts in this frame, so Hero is set once the constructor returns.
            Arena.Host.Frame();
        }

        public HeroArena Arena { get; }
        public CurrentHero Chosen { get; }
        public UISlider Slider { get; }
        public List<ButtonPerk> Buttons { get; } = new();
        public SceneObject Spot { get; }
        public HeroSpawn Spawner { get; }
        public HeroController Hero => Spawner.Hero!;
        /// <summary>
        /// The cast holds because the constructor replaced the shipped perks. The index is also
        /// that of the perk's button, where there is one.
        /// </summary>
        public CountingPerk Perk(int i) => (CountingPerk)Chosen.HeroPerk[i].Perk;

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void TheHeroIsMadeFromTheChosenRecordAtTheSpotAndStartsWithTheProfilesHealth()
    {
        using var battle = new Battle(perks: 0, buttons: 0);
        var hero = battle.Hero;

        // The hero becomes a child of the spot, which is how it gets its place.
        Assert.Same(battle.Spot, hero.Object.Parent);
        Assert.Equal("Troll", hero.Object.Name);
        Assert.Equal("Player", hero.Tag);
        Assert.True(hero.Enabled);
        Assert.NotNull(hero.Params);
        Assert.Same(battle.Chosen.Profile, hero.Params!.unitParam);
        // The template has the controller and this bar switched off, so spawning must have enabled
        // them.
        Assert.True(hero.GetComponent<WorldSpaceHealthBar>()!.Enabled);

        hero.ApplyAttack(30f, false, Vector3.Zero);
        // The bar shows the share of health left, measured against the record's level health.
        Assert.Equal((battle.Chosen.HP - 30f) / battle.Chosen.HP, battle.Slider.Value, 4);
    }

    /// <summary>
    /// There is no UserSettings object here, so the spawner has to fall back on its catalogue
    /// field, or do without.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoHeroChosenTheCatalogueGivesTheProfilesHeroOrNothingIsMade(bool withCatalogue)
    {
        using var arena = new HeroArena(battle: true);
        var obj = new SceneObject("HeroSpawn");
        obj.SetActive(false);
        var spawner = obj.AddComponent<HeroSpawn>();
        if (withCatalogue) spawner.catalogue = arena.World.Content.LoadAsset<HeroList>("HeroList");
        obj.SetActive(true);
        arena.Host.Frame();

        if (withCatalogue)
        {
            Assert.Equal("Troll", spawner.Hero!.Object.Name);
            // With no spot assigned, the hero is placed under the spawner itself.
            Assert.Same(obj, spawner.Hero.Object.Parent);
            Assert.Equal("Player", spawner.Hero.Tag);
        }
        else
        {
            Assert.Null(spawner.Hero);
            Assert.Contains("HeroSpawn: no hero was chosen in the lobby", arena.World.Log.Lines);
            // Starting a wave without a hero must not throw.
            arena.Loop!.StartWave();
        }
    }

    /// <summary>
    /// Covers a spare button, a spare perk and no perks at all.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(0, 2)]
    public void TheUnlockedPerksFillTheButtonsInOrderAndTheRestAreHidden(int perks, int buttons)
    {
        using var battle = new Battle(perks, buttons);

        for (var i = 0; i < buttons; i++)
        {
            var button = battle.Buttons[i];
            if (i < perks)
            {
                Assert.Same(battle.Chosen.HeroPerk[i].Perk, button.Perk);
                Assert.Equal("Perk" + i, button.GetComponent<UIImage>()!.Picture);
                Assert.True(button.Object.ActiveSelf);
                Assert.Equal(1, battle.Perk(i).Inits);
                Assert.Contains("Perk" + i, battle.Arena.World.Log.Lines);
            }
            else
            {
                Assert.Null(button.Perk);
                Assert.False(button.Object.ActiveSelf);
            }
        }
        // Perks beyond the last button are not even initialised.
        for (var i = buttons; i < perks; i++) Assert.Equal(0, battle.Perk(i).Inits);
    }

    [Fact]
    public void AWaveStartRestoresHealthEndsBoostsAndImmortalityAndReadiesEveryPerk()
    {
        using var battle = new Battle(perks: 2, buttons: 2);
        var hero = battle.Hero;
        // Taken before the boost, so it serves as the baseline both while boosted and after the
        // reset.
        var speed = hero.GetAttackSpeed();
        hero.ApplyAttack(50f, false, Vector3.Zero);
        hero.ActivatedSpeedBonus(2f, 2f, 100f);
        hero.ActivatedImmortality(100f);
        hero.ActivatedDistanceBonus(1.5f, 100f);
        battle.Buttons[0].btn!.Click();
        // The second click falls inside the 10 s cool-down and is ignored, hence the single
        // activation.
        battle.Buttons[0].btn!.Click();
        Assert.Equal(1, battle.Perk(0).Activations);
        Assert.Equal(2 * speed, hero.GetAttackSpeed());
        Assert.Equal(1, battle.Arena.Active(HeroArena.ImmortalFx));
        // The level's own reach stays under the boost.
        var reach = hero.Params!.Profile.Reach;
        Assert.Equal(1.5f * reach, hero.Params!.GetDistance());

        // No game time passes between the boosts and this call, so what ends below is ended by the
        // wave start and not by a timer.
        battle.Arena.Loop!.StartWave();

        Assert.Equal(1f, battle.Slider.Value);
        Assert.Equal(speed, hero.GetAttackSpeed());
        Assert.Equal(reach, hero.Params!.GetDistance());
        Assert.True(hero.canSetHit);
        Assert.Equal(0, battle.Arena.Active(HeroArena.ImmortalFx));
        // Fires at once, although the cool-down from the first click had barely begun.
        battle.Buttons[0].btn!.Click();
        Assert.Equal(2, battle.Perk(0).Activations);
        // A blow that costs health again shows that the immortality is really over, beyond its
        // flag and effect.
        hero.ApplyAttack(10f, false, Vector3.Zero);
        Assert.Equal((battle.Chosen.HP - 10f) / battle.Chosen.HP, battle.Slider.Value, 4);
    }

    [Fact]
    public void APerkButtonFillsOverItsCoolDownAndFiresOnlyOnceItIsFull()
    {
        using var battle = new Battle(perks: 1, buttons: 1, coolDown: 10f);
        var button = battle.Buttons[0];
        var image = button.GetComponent<UIImage>()!;
        var perk = battle.Perk(0);
        // A perk starts ready: its image is full before any click.
        battle.Arena.Host.Frame();
        Assert.Equal(1f, image.FillAmount);

        button.btn!.Click();
        Assert.Equal(1, perk.Activations);
        // Half of the 10 s cool-down has passed, so the image is half full.
        battle.Arena.Host.RunGameSeconds(5f);
        Assert.Equal(0.5f, image.FillAmount, 2);
        button.btn.Click();
        Assert.Equal(1, perk.Activations);

        // Stopped game time must not fill the button, even though frames keep running.
        Time.TimeScale = 0f;
        battle.Arena.Host.Frame(30);
        Assert.Equal(0.5f, image.FillAmount, 2);
        Time.TimeScale = 1f;

        battle.Arena.Host.RunGameSeconds(5.05f);
        Assert.Equal(1f, image.FillAmount);
        button.btn.Click();
        Assert.Equal(2, perk.Activations);
    }

    /// <summary>
    /// The cool-down's end counts as ready: after three frames 0.75 s have passed and the click is
    /// refused, after the fourth exactly 1 s and it fires.
    /// </summary>
    [Fact]
    public void APerkButtonClickedExactlyAtItsCoolDownFires()
    {
        using var battle = new Battle(perks: 1, buttons: 1, coolDown: 1f);
        var button = battle.Buttons[0];
        // Quarter-second frames add up to the cool-down exactly.
        battle.Arena.Host.FrameTime = 0.25f;
        button.btn!.Click();
        battle.Arena.Host.Frame(3);
        button.btn.Click();
        Assert.Equal(1, battle.Perk(0).Activations);
        battle.Arena.Host.Frame();
        button.btn.Click();
        Assert.Equal(2, battle.Perk(0).Activations);
    }

    [Fact]
    public void ADeadHeroNeverRegeneratesBackAndItsPerksStayLocked()
    {
        using var battle = new Battle(perks: 1, buttons: 1);
        var hero = battle.Hero;
        var profile = battle.Chosen.Profile;
        // Without regeneration in the shipped profile, this test would prove nothing.
        Assert.True(profile.Regeneration > 0);
        var revivals = 0;
        hero.OnLive += () => revivals++;
        hero.ApplyAttack(battle.Chosen.HP + 1f, false, Vector3.Zero);

        // Waits past a full regeneration interval, so a tick that ignored death would have raised
        // the health above -1.
        battle.Arena.Host.RunGameSeconds(profile.TimeRegeneration + 5f);

        Assert.Equal(-1f, hero.Hp, 3);
        Assert.Equal(0, revivals);
        Assert.False(hero.GetLiveHero());
        Assert.False(battle.Buttons[0].btn!.Interactable);
    }

    [Fact]
    public void TheHerosDeathLocksThePerkButtonsAndItsRevivalUnlocksThem()
    {
        using var battle = new Battle(perks: 1, buttons: 1);
        var button = battle.Buttons[0];

        battle.Hero.ApplyAttack(battle.Chosen.HP + 5f, false, Vector3.Zero);
        Assert.False(button.btn!.Interactable);
        // A click on a locked button must neither activate the perk nor start its cool-down,
        // otherwise the click after the revival would be refused.
        button.btn.Click();
        Assert.Equal(0, battle.Perk(0).Activations);

        // Health goes from -5 to 15. Ending above zero is what makes this a revival.
        battle.Hero.GetHealth(20f);
        Assert.True(button.btn.Interactable);
        button.btn.Click();
        Assert.Equal(1, battle.Perk(0).Activations);
    }
}
