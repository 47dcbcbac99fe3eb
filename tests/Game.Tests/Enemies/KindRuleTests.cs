/*
 * Plays the ram, the shaman and the imp against their shipped profiles and derives the expected
 * numbers from those, so retuning a profile moves the expectations with it. Arena builds the world
 * and puts the shipped sound bank in use, after which Recorder can show whether a kind's tell cue
 * was played. The tests count OnTell from the spawn on, run to the kind's special move, and then
 * check its effect, its marker or its new road. Ordinary walkers in the arena still use the test's
 * own profile.
 */
using System.Numerics;

namespace Game.Tests.Enemies;

/// <summary>The kinds with a rule of their own, on their shipped numbers: the ram's hide and wind-up, the shaman's mending, the imp's leap.</summary>
public class KindRuleTests
{
    /// <summary>
    /// A swipe that covers a single road up to the given reach, so a count of its targets tells
    /// which road an enemy belongs to.
    /// </summary>
    private static SwipeAttackSettings Swipe(string road, float reach) =>
        new() { SwipeType = SwipeType.Up, Settings = [new SwipeAttackSettings.PathSetting { PathName = road, Damage = 1, AttackDistance = reach }] };

    /// <summary>What the battle's sounds have played (the shipped bank in use): each kind's move sounds its own cue.</summary>
    private static Engine.Sound.SoundRecorder Recorder(EnemyArena a) => (Engine.Sound.SoundRecorder)a.World.GetSystem<Engine.Sound.AudioSystem>().Output;

    /// <summary>
    /// The bank is in use before the caller can spawn anything, so a cue sounded by an enemy is
    /// already one of the shipped ones.
    /// </summary>
    private static EnemyArena Arena(Vector3[] path, bool withHero = true)
    {
        var a = new EnemyArena(path, withHero: withHero);
        a.World.GetSystem<Engine.Sound.AudioSystem>().UseBank(a.World.Content.LoadAsset<Engine.Sound.SoundBank>("Sounds"));
        return a;
    }

    /// <summary>
    /// Walking, the ram loses only the blow times HideDamageScale; rearing, it loses the full 50. A
    /// blow while rearing also knocks it out of the wind-up, although the blow itself does not ask
    /// for a stun.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRamsHideTurnsABlowExceptWhileItRearsAndABlowThenStopsItsStrike(bool struckWhileRearing)
    {
        using var a = Arena([new(0, 0, 12), new(0, 0, 1.5f)]);
        var p = a.World.Content.LoadAsset<RamProfile>("EnemyRamProfile");
        var ram = (RamController)a.Spawn("EnemyRam");
        var marker = ram.Object.FindChild("RearMark")!;
        var tells = 0;
        ram.OnTell += () => tells++;
        a.Host.RunGameSeconds(0.5f);

        // Walking in it is hide all over.
        Assert.False(ram.IsWindingUp);
        ram.ApplyAttack(50, false, Vector3.Zero);
        Assert.Equal(p.MaxHP - 50 * p.HideDamageScale, ram.Hp, 3);
        Assert.True(a.Host.RunUntil(() => ram.IsWindingUp, 60 * 20), "it never reared up");
        // The marker is checked a frame after the wind-up begins, and below a frame after it is
        // broken off.
        a.Host.Frame();
        Assert.True(marker.ActiveSelf);
        Assert.Equal(1, tells);
        Assert.Contains(Recorder(a).Recent, p => p.Cue == ShippedContent.TemplateField("EnemyRam", "UnitSounds", "tellCue"));
        // Half the wind-up puts the blow well inside it, with the strike still to come.
        a.Host.RunGameSeconds(p.WindUpSeconds / 2);
        var before = ram.Hp;
        if (struckWhileRearing)
        {
            var knocks = 0;
            ram.OnGetHitAnim += () => knocks++;
            ram.ApplyAttack(50, false, Vector3.Zero);
            Assert.Equal(before - 50, ram.Hp, 3);
            Assert.Equal(1, knocks);
            // The wind-up ends within the blow itself, before another frame has run.
            Assert.False(ram.IsWindingUp);
            a.Host.Frame();
            Assert.False(marker.ActiveSelf);
            // The strike is lost: nothing lands, and it rears up again a whole cycle later.
            a.Host.RunGameSeconds(p.CoolDown - p.WindUpSeconds - 0.1f);
            Assert.Empty(a.Hero!.Blows);
            // Counted from the blow, the next wind-up is due after CoolDown less WindUpSeconds, so
            // that the strike comes a full cool-down later. The run above stops about 0.1 s short
            // of that, and 20 frames cover the rest.
            Assert.True(a.Host.RunUntil(() => ram.IsWindingUp, 20));
        }
        else
        {
            Assert.True(a.Host.RunUntil(() => a.Hero!.Blows.Count > 0, 60 * 3), "the strike never landed");
            Assert.Equal(p.Damage, a.Hero!.Blows[0].damage);
            Assert.Equal(before, ram.Hp);
        }
    }

    [Fact]
    public void TheShamanMendsTheWoundedAroundItEveryFewSecondsUpToTheirMaximumNeverItselfNorOneOutOfRange()
    {
        using var a = Arena([new(0, 0, 25), new(0, 0, -19)], withHero: false);
        var p = a.World.Content.LoadAsset<ShamanProfile>("EnemyShamanProfile");
        // This road runs 15 units to the side of the shaman's, which keeps its enemy out of
        // healing range even when the two pass each other.
        var farRoad = a.MakePath([new(-15, 0, -15), new(-15, 0, 25)], "Far");
        var near = a.Spawn();
        var shaman = (ShamanController)a.Spawn("EnemyShaman");
        var far = a.Spawn(path: farRoad);
        var times = new List<double>();
        shaman.OnTell += () => times.Add(a.World.Clock.Time);
        a.Host.Frame();
        // One and a half times the heal needs two mends: the first leaves half a heal missing, the
        // second must stop at the maximum. The walkers have 100 health, so the wound has to stay
        // below that.
        var wound = p.HealAmount * 1.5f;
        near.ApplyAttack(wound, false, Vector3.Zero);
        far.ApplyAttack(wound, false, Vector3.Zero);
        shaman.ApplyAttack(10, false, Vector3.Zero);
        // Health is read after the wound, so adding the wound back gives the maximum. Both walkers
        // share one profile, so it holds for the far one too.
        var max = near.Hp + wound;

        Assert.True(a.Host.RunUntil(() => times.Count == 1, 60 * 10));
        // Confirms the premise of the checks that follow: the far enemy really is out of range at
        // the moment of the mend.
        Assert.True(Vector3.Distance(far.Transform.Position, shaman.Transform.Position) > p.HealRadius);
        Assert.Equal(max - wound + p.HealAmount, near.Hp, 3);
        Assert.Equal(max - wound, far.Hp, 3);
        Assert.Equal(shaman.Hp, p.MaxHP - 10, 3);
        Assert.True(shaman.Object.FindChild("HealMark")!.ActiveSelf);
        Assert.Contains(Recorder(a).Recent, p => p.Cue == ShippedContent.TemplateField("EnemyShaman", "UnitSounds", "tellCue"));
        Assert.True(a.Host.RunUntil(() => times.Count == 2, 60 * 10));
        Assert.Equal(p.HealEvery, times[1] - times[0], 1);
        Assert.Equal(max, near.Hp, 3);
        // With no one left wounded in range it has nothing to mend and shows nothing.
        a.Host.RunGameSeconds(p.HealEvery * 2);
        // The far walker and the shaman are still wounded here, so the silence also shows that
        // neither of them sets off a mend.
        Assert.Equal(2, times.Count);
        Assert.Equal(2, shaman.Mended);
        Assert.False(shaman.Object.FindChild("HealMark")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NearTheHeroTheImpLeapsOntoAnotherRoadAndLandsCloserInWhereOnlyThatRoadsSwipeReachesIt(bool otherRoad)
    {
        // The imp's road comes in along z and the other along x, so after a leap x alone measures
        // how far it is from the hero.
        using var a = Arena([new(0, 0, 14), new(0, 0, 1.5f)]);
        var p = a.World.Content.LoadAsset<ImpProfile>("EnemyImpProfile");
        var other = otherRoad ? a.MakePath([new(14, 0, 0), new(1.5f, 0, 0)], "Other") : null;
        var imp = (ImpController)a.Spawn("EnemyImp");
        var tells = 0;
        imp.OnTell += () => tells++;
        var finder = new TargetsFinder();
        // The second half ends the run at the leap. The first ends it 0.3 past LeapAt, far enough
        // to know that no leap is coming.
        Assert.True(a.Host.RunUntil(() => imp.Transform.Position.Z < p.LeapAt - 0.3f || imp.HasLeapt, 60 * 20));
        if (!otherRoad)
        {
            // No road to leap to: it keeps to its own.
            Assert.False(imp.HasLeapt);
            Assert.Same(a.Path, imp.Path);
            Assert.Equal(0, tells);
            return;
        }
        Assert.True(imp.HasLeapt);
        Assert.Same(other, imp.Path);
        Assert.Equal(1, tells);
        Assert.Contains(Recorder(a).Recent, p => p.Cue == ShippedContent.TemplateField("EnemyImp", "UnitSounds", "tellCue"));
        // It lands at LandAt from the hero and may have walked up to 0.3 further in before the
        // check.
        Assert.InRange(imp.Transform.Position.X, p.LandAt - 0.3f, p.LandAt + 0.01f);
        Assert.Equal(0f, imp.Transform.Position.Z, 1);
        // Both swipes start at the hero with the same reach, so only the road differs: the imp
        // counts for the road it is on now, not the one it was spawned on.
        Assert.Equal(0, finder.CountTargetsForPath(Vector3.Zero, Swipe("Test", 5), 1f));
        Assert.Equal(1, finder.CountTargetsForPath(Vector3.Zero, Swipe("Other", 5), 1f));
        // It walks on down its new road to strike from there, and leaps no more.
        Assert.True(a.Host.RunUntil(() => a.Hero!.Blows.Count > 0, 60 * 10));
        Assert.Same(other, imp.Path);
        Assert.Equal(1, tells);
        // The blow comes at least half a unit closer in than the landing, so it was not struck
        // from the landing spot.
        Assert.True(imp.Transform.Position.X < p.LandAt - 0.5f);
    }
}
