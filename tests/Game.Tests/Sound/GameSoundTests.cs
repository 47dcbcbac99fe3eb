/*
 * Plays short stretches of battle and checks which cues reach the audio output, then renders the
 * shipped bank and checks the cue names used in the content. The output is cast to a
 * SoundRecorder, which the tests read through Cues and empty through Clear. Clearing just before
 * an action keeps the sounds of the setup out of the exact comparisons. The enemy test does not
 * clear, so its spawn has to be silent too.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Loop;
using Engine.Sound;
using Engine.UI;
using Game.Tests.Bonuses;
using Game.Tests.Enemies;
using Game.Tests.Hud;

namespace Game.Tests.Sound;

public class GameSoundTests
{
    /// <summary>
    /// The cast throws if the output is not a recorder. ToList takes a copy in the recorder's
    /// order, so a later Clear leaves the result alone.
    /// </summary>
    private static List<string> Cues(World world) =>
        ((SoundRecorder)world.GetSystem<AudioSystem>().Output).Recent.Select(p => p.Cue).ToList();

    private static void Clear(World world) => ((SoundRecorder)world.GetSystem<AudioSystem>().Output).Clear();

    [Theory]
    [InlineData("EnemyWalker", 10f, "Hit")]
    [InlineData("EnemyWalker", 1000f, "Death")]
    [InlineData("EnemyShield", 10f, "Block")]
    [InlineData("EnemyShield", 8191f, "DeathShield")]
    [InlineData("EnemyRunner", 10f, "HitRunner")]
    [InlineData("EnemyThrower", 1000f, "DeathThrower")]
    public void AnEnemySoundsTheBlowItTakes(string template, float damage, string cue)
    {
        using var a = new EnemyArena([new(0, 0, 20), new(0, 0, -20)], withHero: false,
            shield: EnemyArena.MakeShieldProfile(1, 1));
        a.World.GetSystem<AudioSystem>().UseBank(a.World.Content.LoadAsset<SoundBank>("Sounds"));
        var enemy = a.Spawn(template);
        a.Host.Frame(2);

        enemy.ApplyAttack(damage, false, Vector3.Zero);

        // The whole record is compared, so one blow gives one cue: a walker struck for 1000 must
        // sound Death alone, without a Hit before it.
        Assert.Equal(new[] { cue }, Cues(a.World));
    }

    [Fact]
    public void TheBattleSoundsSwipesBlowsButtonsPerksAndTheDefeat()
    {
        using var f = new BattleHudFixture();
        var world = f.Game.World;
        Clear(world);

        // Made within the strike buffer of the end of the hero's first cool-down, the swipe waits for it.
        f.Host.RunGameSeconds(f.Hero.Params!.GetCoolDown() - f.Hero.strikeBuffer!.Seconds / 2);
        f.Host.Key(Engine.Controls.Key.Right);
        // Half the buffer is still left of the cool-down here, so with a buffer of 0.2 s the swipe
        // would go off after 0.1 s of this second.
        f.Host.RunGameSeconds(1f);
        f.HitHero();
        Assert.Equal(new[] { "Swipe", "HeroHurt" }, Cues(world));

        // Pausing clicks, and the panel's own button still clicks while the game stands still.
        Clear(world);
        f.Host.TapButton("PauseButton");
        f.Host.TapButton("Continue");
        Assert.Equal(new[] { "Tap", "Tap" }, Cues(world));

        // A perk sounds when it fires, not as a button; during its cool-down a press is silent.
        var slot = f.Find<ButtonPerk>("SkillsPanel/Slot1/Perk");
        slot.Object.SetActive(true);
        // No time is run between the two presses below, so the second falls well inside this
        // 5-second cool-down.
        slot.SetPerk(new Game.Tests.Hero.CountingPerk(coolDown: 5), null);
        f.Host.Frame();
        Clear(world);
        f.Host.TapButton("Perk");
        Assert.Equal(new[] { "Perk" }, Cues(world));
        Clear(world);
        f.Host.TapButton("Perk");
        Assert.Empty(Cues(world));

        f.KillHero();
        Assert.Equal(new[] { "HeroHurt", "Defeat" }, Cues(world));
    }

    [Theory]
    [InlineData(PoolTag.Money, "Coin")]
    [InlineData(PoolTag.Bonus_Health, "Bonus")]
    [InlineData(PoolTag.Bonus_Speed, "Bonus")]
    public void APickedUpDropSoundsItsKind(PoolTag kind, string cue)
    {
        using var a = new DropArena();
        var drop = a.Drop(kind, new Vector3(1.5f, 0, 3));
        Clear(a.World);
        a.Tap(drop);
        Assert.Equal(new[] { cue }, Cues(a.World));
    }

    [Fact]
    public void TheWinSoundsItsFanfare()
    {
        using var f = new BattleHudFixture();
        Clear(f.Game.World);
        f.Loop.EndWave(f.ThisWave);
        // Contains, not Equal, lets other cues sound at the wave's end.
        Assert.Contains("Victory", Cues(f.Game.World));
    }

    [Fact]
    public void EveryShippedCueRendersAudiblyWithoutClippingAndEveryCueTheContentNamesExists()
    {
        using var w = new GameWorld();
        var bank = w.World.Content.LoadAsset<SoundBank>("Sounds");
        foreach (var cue in bank.Cues)
        {
            var s = SoundSynth.Render(cue, bank.SampleRate);
            // A part sample is rounded up: 0.25 s at 22050 samples a second is 5512.5, so 5513 are
            // expected.
            Assert.Equal((int)MathF.Ceiling(cue.Duration * bank.SampleRate), s.Length);
            Assert.InRange(s.Max(MathF.Abs), 0.2f, 1f);
            Assert.InRange(cue.Duration, 0.02f, 1.5f);
        }
        // Matches keys such as "hitCue" or plain "cue" and captures the name in group 1. Empty
        // names do not match. A new kind of cue key has to be added here, or its references go
        // unchecked.
        var named = new Regex("\"(?:(?:hit|death|block|attack|win|lose|perk|tap|pickUp|windUp|open|guard)Cue|cue)\"\\s*:\\s*\"([^\"]+)\"");
        var files = Directory.EnumerateFiles(w.World.Content.Directory, "*.json", SearchOption.AllDirectories).ToList();
        var references = files.SelectMany(f => named.Matches(File.ReadAllText(f)).Select(m => (f, m.Groups[1].Value))).ToList();
        // Assert.All passes on an empty list, so a pattern that matched nothing would otherwise go
        // unnoticed.
        Assert.NotEmpty(references);
        Assert.All(references, r => Assert.True(bank.Find(r.Value) != null, $"{r.f} names the missing cue '{r.Value}'"));
    }
}
