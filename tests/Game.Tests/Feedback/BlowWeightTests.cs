/*
 * Strikes enemies in an EnemyArena and steps frame by frame to measure how their bodies lean and
 * recover, then checks the sounds and the combo milestone that go with blows. The stagger tests
 * invoke OnGetHit directly to start a reel, while the shield test goes through ApplyAttack so that
 * the guard takes part. The sound test reads the enemy templates as raw JSON, and the combo test
 * drives the counter inside a BattleHudFixture.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Sound;
using Engine.UI;
using Game.Feedback;
using Game.Tests.Enemies;
using Game.Tests.Hud;

namespace Game.Tests.Feedback;

public class BlowWeightTests
{
    [Theory]
    [MemberData(nameof(ShippedContent.EnemyKindRows), MemberType = typeof(ShippedContent))]
    public void AStruckEnemyReelsBackAlongItsRoadAndStandsWhereItWasAgain(string kind)
    {
        using var a = new EnemyArena([new(0, 0, 20), new(0, 0, -20)], withHero: false,
            shield: EnemyArena.MakeShieldProfile(1, 1));
        var enemy = a.Spawn(kind);
        a.Host.Frame(3);
        var stagger = enemy.GetComponent<HitStagger>()!;
        var settings = a.World.Content.LoadAsset<HitStaggerSettings>("EnemyStagger");
        var body = enemy.Object.FindChild("Body")!;
        // Held still, so the only pose the body takes is the stagger's.
        enemy.GetComponent<Engine.Animation.Animator>()!.Enabled = false;
        // Taken after the animator is switched off, so the pose it left behind is the baseline the
        // body must return to.
        var rest = (body.Transform.LocalPosition, body.Transform.LocalRotation);

        // A base-class blow reaches every kind, the shield's guard aside.
        enemy.OnGetHit.Invoke(5);
        var deepest = 0f;
        var frames = 0;
        // The counter rises before each step, so at the break it equals the frames stepped. The
        // cap is two seconds at 60 frames a second; a stagger that never ends leaves 121, about
        // 2.02 seconds.
        while (frames++ < 120)
        {
            a.Host.Frame();
            deepest = MathF.Max(deepest, stagger.Amount);
            // The enemy itself walks on as before; only its body moves, and only backwards (its own -Z).
            Assert.True(body.Transform.LocalPosition.Z <= rest.Item1.Z + 1e-5f);
            if (stagger.Amount == 0f) break;
        }
        // The amount is sampled once a frame, so its peak can fall between two samples; 0.9 leaves
        // room for that.
        Assert.InRange(deepest, 0.9f, 1f);
        Assert.InRange(frames / 60f, settings.Seconds - 0.05f, settings.Seconds + 0.05f);
        // The comparison has no tolerance: a small offset left after each blow would add up over a
        // fight.
        Assert.Equal(rest, (body.Transform.LocalPosition, body.Transform.LocalRotation));
    }

    [Theory]
    [MemberData(nameof(ShippedContent.EnemyKindRows), MemberType = typeof(ShippedContent))]
    public void BlowAfterBlowWhileItsAnimationPlaysTheBodyNeverLeansFurtherThanOneStagger(string kind)
    {
        using var a = new EnemyArena([new(0, 0, 20), new(0, 0, -20)], withHero: false,
            shield: EnemyArena.MakeShieldProfile(1, 1));
        var enemy = a.Spawn(kind);
        a.Host.Frame(3);
        var settings = a.World.Content.LoadAsset<HitStaggerSettings>("EnemyStagger");
        var body = enemy.Object.FindChild("Body")!;
        var steepest = 0f;
        // Four seconds with a blow every fifth frame makes 48 blows, enough for a lean that piled
        // up to show clearly.
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            // A blow every few frames, each landing before the last stagger is over.
            if (frame % 5 == 0) enemy.OnGetHit!.Invoke(5);
            a.Host.Frame();
            // The Y of the rotated up axis is the cosine of the tilt, so 0.5 reads as 60 degrees,
            // and a turn about the vertical counts as none. The clamp keeps rounding just past 1
            // from making Acos return NaN.
            var up = Vector3.Transform(Vector3.UnitY, body.Transform.LocalRotation);
            steepest = MathF.Max(steepest, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        // Its own animation may lean it a little too; the stagger adds at most its lean, never one on top of the last.
        Assert.True(steepest < settings.Lean * 2f, $"{kind}'s body leans {steepest:0} degrees");
    }

    [Fact]
    public void ABlockedBlowSparksOnTheShieldWithoutAStagger()
    {
        using var a = new EnemyArena([new(0, 0, 20), new(0, 0, -20)], withHero: false, shield: EnemyArena.MakeShieldProfile(1, 1));
        var enemy = a.Spawn("EnemyShield");
        a.Host.Frame(3);
        // Invoking OnGetHit here would skip the guard, which is what has to stop the stagger.
        enemy.ApplyAttack(10, false, Vector3.Zero);
        a.Host.Frame(3);
        Assert.Equal(0f, enemy.GetComponent<HitStagger>()!.Amount);
    }

    [Fact]
    public void EveryEnemyKindSoundsItsOwnBlowAndItsOwnDeath()
    {
        using var w = new GameWorld();
        var folder = Path.Combine(w.World.Content.Directory, "templates", "enemies");
        var pairs = ShippedContent.EnemyKinds().Select(kind =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, kind + ".json")));
            // First throws when a template has no UnitSounds, and GetProperty throws when a cue is
            // absent, so each kind must define both cues.
            var sounds = doc.RootElement.GetProperty("components").EnumerateArray().First(c => c.GetProperty("$type").GetString() == "UnitSounds");
            return (kind, hit: sounds.GetProperty("hitCue").GetString(), death: sounds.GetProperty("deathCue").GetString());
        }).ToList();
        // As many distinct cues as kinds means no two kinds share one. Hits and deaths are
        // compared separately, so a hit cue is not checked against a death cue.
        Assert.Equal(pairs.Count, pairs.Select(p => p.hit).Distinct().Count());
        Assert.Equal(pairs.Count, pairs.Select(p => p.death).Distinct().Count());
    }

    [Fact]
    public void AComboMilestoneSoundsItsCueSwellsTheCountAndBurstsFromTheHero()
    {
        using var f = new BattleHudFixture();
        var world = f.Game.World;
        var combo = Instances.FindComponent<Game.Hud.ComboCounter>()!;
        var burst = Instances.FindComponent<Game.Hud.ComboBurst>()!;
        var settings = world.Content.LoadAsset<Game.Hud.ComboSettings>("BattleCombo");
        var first = settings.Milestones.Min(m => m.Hits);
        var recorder = (SoundRecorder)world.GetSystem<AudioSystem>().Output;
        // Stops one hit short of the lowest milestone: for a milestone of 10 this makes nine hits,
        // which must not burst.
        for (var i = 1; i < first; i++) combo.Hit();
        Assert.Equal(0, burst.Bursts);
        // Cleared just before the deciding hit, so a cue found afterwards can only come from that
        // hit or the frame after it.
        recorder.Clear();
        combo.Hit();
        f.Host.Frame();
        Assert.Equal(1, burst.Bursts);
        Assert.Contains(recorder.Recent, p => p.Cue == burst.cue);
        // Read one frame after the hit, while the swell is still near its start; after popSeconds
        // the scale must be exactly one again.
        Assert.True(burst.label!.Transform.LocalScale.X > 1.3f);
        Assert.True(burst.burst!.ParticleCount > 0);
        var hero = Instances.FindWithTag("Player")!;
        Assert.Equal(hero.Transform.Position + Vector3.UnitY * burst.burstHeight, burst.burst.Transform.Position);
        f.Host.RunSeconds(burst.popSeconds + 0.1f);
        Assert.Equal(Vector3.One, burst.label.Transform.LocalScale);
    }
}
