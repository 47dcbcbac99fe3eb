/*
 * Strikes enemies in a small arena and checks what the player sees of it: the body's flash, the
 * damage numbers, the camera shake and the ground shadow. Arena builds the scene and a camera
 * carrying ScreenShake and DamageNumbers, which the tests then reach through their static
 * Instance. Expected times, offsets and colours come mostly from the loaded settings, so tuning
 * those assets does not by itself break the tests. Each test owns its arena and must dispose it.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Feedback;
using Game.Tests.Enemies;

namespace Game.Tests.Feedback;

/// <summary>The shipped enemies, struck in the enemy arena under a camera that carries the battle's shake and numbers.</summary>
public class StruckEnemyTests
{
    /// <summary>
    /// The road enemies walk, 10 units straight along Z towards the camera's side.
    /// </summary>
    private static readonly Vector3[] Line = [new(0, 0, 12), new(0, 0, 2)];

    /// <summary>
    /// Builds the arena with slow enemies, at speed 0.5, and a camera 16 up and 12 back, pitched 54
    /// degrees about X. One frame runs before returning, so the camera's components have started by
    /// the time a test uses them. The caller takes ownership of the arena.
    /// </summary>
    private static (EnemyArena arena, CameraView camera) Arena(int enemyHp = 100)
    {
        var arena = new EnemyArena(Line, EnemyArena.MakeProfile(maxHp: enemyHp, speed: 0.5f));
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 16, -12);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 54f * MathF.PI / 180f);
        var view = cam.AddComponent<CameraView>();
        cam.AddComponent<ScreenShake>().settings = arena.World.Content.LoadAsset<ScreenShakeSettings>("BattleShake");
        cam.AddComponent<DamageNumbers>().settings = arena.World.Content.LoadAsset<DamageNumberSettings>("BattleDamageNumbers");
        arena.Host.Frame();
        return (arena, view);
    }

    /// <summary>
    /// Takes a snapshot keyed by shape, so two snapshots can be compared part by part. The colours
    /// are those at the moment of the call.
    /// </summary>
    private static Dictionary<ShapeVisual, Color> Colours(EnemyController enemy) =>
        enemy.Object.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>(true).ToDictionary(s => s, s => s.Color);

    /// <summary>
    /// Runs for each shipped enemy kind. The colours are recorded before the first blow and serve
    /// as the reference for both the change and the return.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedContent.EnemyKindRows), MemberType = typeof(ShippedContent))]
    public void ABlowFlashesTheWholeBodyAndTheBodyGetsItsOwnColoursBack(string kind)
    {
        var (arena, _) = Arena();
        using var _a = arena;
        var enemy = arena.Spawn(kind);
        arena.Host.Frame();
        var own = Colours(enemy);
        var flash = enemy.GetComponent<HitFlash>()!;
        var duration = flash.settings!.Duration;

        // The shielded enemy's guard is down only while it strikes; a base-class blow reaches any kind.
        InvokeHit(enemy, 5);
        arena.Host.Frame();
        Assert.True(flash.Flashing);
        var changed = Colours(enemy).Count(kv => kv.Value != own[kv.Key]);
        // Integer arithmetic rounds the threshold down: with 10 parts, 7 must change. The slack
        // leaves room for parts whose colour already equals the flash's.
        Assert.True(changed >= own.Count * 3 / 4, $"{changed} of {own.Count} parts flashed");
        // The flash may change the hue but not the opacity of a part.
        Assert.All(Colours(enemy), kv => Assert.Equal(own[kv.Key].A, kv.Value.A));

        // Blows during the flash restart it; when it is over every part has exactly its own colour.
        arena.Host.RunSeconds(duration * 0.5f);
        // The second blow lands at half the duration. The check after it comes 0.7 of a duration
        // later, 1.2 after the first blow, so the body can still be flashing only if the second
        // blow restarted the time.
        InvokeHit(enemy, 5);
        arena.Host.RunSeconds(duration * 0.7f);
        Assert.True(flash.Flashing);
        arena.Host.RunSeconds(duration);
        Assert.False(flash.Flashing);
        Assert.Equal(own, Colours(enemy));
        // The shadow is not part of the body and never flashes.
        var disc = enemy.GetComponent<BlobShadow>()!.Disc!.GetComponent<ShapeVisual>()!;
        Assert.DoesNotContain(disc, own.Keys);
    }

    // The blow as the unit base delivers it, past the shield's guard.
    private static void InvokeHit(EnemyController enemy, float damage) => enemy.OnGetHit.Invoke(damage);

    [Fact]
    public void EachBlowShowsItsNumberAndAKillingBlowShowsWhatItTookAndShakesTheCamera()
    {
        var (arena, view) = Arena(enemyHp: 100);
        using var _a = arena;
        var enemy = arena.Spawn();
        arena.Host.Frame();
        var numbers = DamageNumbers.Instance!;
        var shake = ScreenShake.Instance!;

        // 30.4 is shown rounded as 30 and leaves 69.6 of the 100 health, which the killing blow's
        // number rounds to 70. A blow that does not kill leaves the camera's trauma at 0.
        enemy.ApplyAttack(30.4f, false, Vector3.Zero);
        arena.Host.Frame();
        Assert.Equal(1, numbers.Showing);
        Assert.Equal("30", numbers.LabelAt(0).Shown);
        Assert.Equal(0f, shake.Trauma);

        // 8191 kills outright: the number says the 70 that were left, in the killing colour, and the camera shakes.
        enemy.ApplyAttack(8191, false, Vector3.UnitX);
        arena.Host.Frame();
        // The first number is still up, so the killing blow gets a label of its own at index 1.
        Assert.Equal(2, numbers.Showing);
        var kill = numbers.LabelAt(1);
        Assert.Equal("70", kill.Shown);
        var settings = numbers.settings!;
        // Alpha is zeroed on both sides because the fade changes it with time; what remains
        // compares just red, green and blue.
        Assert.Equal(settings.KillColor with { A = 0 }, kill.text!.Color with { A = 0 });
        Assert.True(shake.Trauma > 0);
        Assert.NotEqual(Vector3.Zero, view.ShakeOffset);
    }

    /// <summary>
    /// Follows one number through its whole life, then fills the pool to see which label is reused.
    /// Show is called directly, so no enemy is needed.
    /// </summary>
    [Fact]
    public void NumbersRiseFadeAndGoAndTheOldestIsTakenWhenAllAreShowing()
    {
        var (arena, _) = Arena();
        using var _a = arena;
        var numbers = DamageNumbers.Instance!;
        var s = numbers.settings!;
        var size = numbers.Count;
        Assert.Equal(s.PoolSize, size);

        numbers.Show(Vector3.Zero, 7, false);
        var first = numbers.LabelAt(0);
        var start = first.Transform.Position;
        // At its height, and a step out to the side: with nothing in the way it goes no further.
        Assert.Equal(s.Offset.Y, start.Y, 3);
        // The step to the side may go left or right, hence the absolute value.
        Assert.Equal(s.Outward, MathF.Abs(start.X - s.Offset.X), 3);
        arena.Host.RunSeconds(s.Lifetime * 0.9f);
        Assert.True(first.Object.ActiveSelf);
        // At 0.9 of its lifetime the number must have risen more than 0.8 of a lifetime's worth,
        // which leaves a margin for frame steps.
        Assert.True(first.Transform.Position.Y > start.Y + s.RiseSpeed * s.Lifetime * 0.8f);
        Assert.True(first.text!.Color.A < s.Color.A / 3, "a number fades before it goes");
        // This brings the total to 1.1 lifetimes, past the end, so the label must be free again.
        arena.Host.RunSeconds(s.Lifetime * 0.2f);
        Assert.Equal(0, numbers.Showing);

        // All in use: the next number takes the one shown longest ago, and leaves the others be.
        for (var i = 0; i < size; i++) numbers.Show(Vector3.Zero, 100 + i, false);
        Assert.Equal(size, numbers.Showing);
        var shown = Enumerable.Range(0, size).Select(i => numbers.LabelAt(i).Shown).ToList();
        // The oldest label is found by its text, 100 being the first value shown, so the test does
        // not depend on the order in which labels are handed out.
        var oldest = shown.IndexOf("100");
        numbers.Show(Vector3.Zero, 999, false);
        Assert.Equal(size, numbers.Showing);
        for (var i = 0; i < size; i++) Assert.Equal(i == oldest ? "999" : shown[i], numbers.LabelAt(i).Shown);
        Assert.Equal(size, numbers.Count);
    }

    /// <summary>
    /// Numbers are shown in the middle of fights, where garbage would cost frame time. The repeated
    /// value 25 matters: a new value may need a new string, which this test does not measure.
    /// </summary>
    [Fact]
    public void ShowingANumberAllocatesNothingOnceItsTextExists()
    {
        var (arena, _) = Arena();
        using var _a = arena;
        var numbers = DamageNumbers.Instance!;
        // Shows twice as many numbers as there are labels, of both kinds, so that first-use
        // allocations happen before the count is taken.
        for (var i = 0; i < numbers.Count * 2; i++) numbers.Show(Vector3.Zero, 25, i % 2 == 0);
        arena.Host.Frame();
        // The counter belongs to the current thread, so allocations by other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) numbers.Show(new Vector3(i, 0, 0), 25, i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The disc takes X and Z from the torso but its height from the enemy's root plus Lift, so a
    /// torso that bobs or leans moves the shadow sideways and not up.
    /// </summary>
    [Fact]
    public void TheShadowFollowsTheEnemyOnTheGroundAndGoesWithIt()
    {
        var (arena, _) = Arena();
        using var _a = arena;
        var enemy = arena.Spawn();
        arena.Host.RunSeconds(2f);
        var shadow = enemy.GetComponent<BlobShadow>()!;
        var disc = shadow.Disc!;
        var torso = enemy.Object.FindChild("Body/Torso")!.Transform.Position;
        // Two seconds at speed 0.5 is about one unit, from Z 12 to about 11; without this check a
        // shadow that never moved could pass.
        Assert.True(enemy.Transform.Position.Z < 11.5f, "the enemy has walked");
        Assert.Equal(torso.X, disc.Transform.Position.X, 3);
        Assert.Equal(torso.Z, disc.Transform.Position.Z, 3);
        Assert.Equal(enemy.Transform.Position.Y + shadow.Lift, disc.Transform.Position.Y, 3);
        Assert.True(disc.ActiveInHierarchy);

        Instances.Destroy(enemy.Object);
        // The frame lets the destruction take effect before the disc is checked.
        arena.Host.Frame();
        Assert.True(disc.IsDestroyed);
    }
}
