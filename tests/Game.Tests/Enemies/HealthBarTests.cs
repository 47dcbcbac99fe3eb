/*
 * Steps a simulated game frame by frame and checks what its displays and simple motion do: an
 * enemy's health bar, the hero's screen slider, the frame-rate text and velocity movement. Each
 * test builds its own EnemyArena or GameWorld, held by a using declaration, so nothing in it is
 * shared between tests. Components get their state during host frames, so the tests set objects up
 * first, run some frames, and only then read values. A frame lasts 1/60 s, which is why frame
 * counts can stand for seconds here.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Enemies;

public class HealthBarTests
{
    [Fact]
    public void AnEnemysBarAppearsOnItsFirstHitWithTheFractionAndFacesTheCamera()
    {
        using var a = new EnemyArena([new(2, 0, 6), new(2, 0, 25)], withHero: false);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 20, -15);
        camera.AddComponent<CameraView>();
        var enemy = a.Spawn();
        a.Host.Frame(2);
        var bar = enemy.Object.FindChild("HealthBar")!;
        var slider = bar.GetComponent<UISlider>()!;
        Assert.False(bar.ActiveSelf);

        // A blow of 25 leaving 0.75 means full health is 100, so the blow of 100 in the next test
        // kills outright.
        enemy.ApplyAttack(25, false, Vector3.Zero);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.75f, slider.Value, 5);

        a.Host.Frame(3);
        // Both vectors have unit length, so a dot product above 0.999 allows an error of about 2.6
        // degrees. The frames before it give the bar time to turn.
        var toCamera = Vector3.Normalize(camera.Transform.Position - bar.Transform.Position);
        Assert.True(Vector3.Dot(bar.Transform.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void AnEnemyKilledByItsFirstHitNeverShowsItsBar()
    {
        using var a = new EnemyArena([new(2, 0, 6), new(2, 0, 25)], withHero: false);
        var enemy = a.Spawn();
        a.Host.Frame();
        var bar = enemy.Object.FindChild("HealthBar")!;
        var shown = 0;
        // Subscribed before the blow, so a change of value on the hidden bar would be counted too,
        // not just a visible one.
        bar.GetComponent<UISlider>()!.OnValueChanged += _ => shown++;
        enemy.ApplyAttack(100, false, Vector3.Zero);
        for (var i = 0; i < 10; i++)
        {
            Assert.False(bar.ActiveSelf);
            a.Host.Frame();
        }
        Assert.Equal(0, shown);
    }

    [Fact]
    public void TheHerosBarIsTheScreenSliderTaggedSliderAndIsNeverTurned()
    {
        using var a = new EnemyArena([new(2, 0, 6), new(2, 0, 25)], withHero: false);
        new SceneObject("Camera").AddComponent<CameraView>().Transform.Position = new Vector3(0, 20, -15);
        var screen = new SceneObject("Screen");
        screen.AddComponent<Canvas>();
        var screenBar = new SceneObject("HeroBar") { Tag = "Slider" };
        screenBar.SetParent(screen, keepWorldPose: false);
        var screenSlider = screenBar.AddComponent<UISlider>();
        var hero = new SceneObject("Hero") { Tag = "Player" };
        var unit = hero.AddComponent<StandInHero>();
        unit.Stats = new UnitParam { MaxHP = 200, TimeRegeneration = 1000 };
        var own = hero.AddComponent<WorldSpaceHealthBar>();
        a.Host.Frame();

        // The test never assigns the slider: the component has to find the tagged one itself
        // within that first frame.
        Assert.Same(screenSlider, own.slider);
        // 50 off 200 leaves 150, and 150 / 200 is the 0.75 expected below.
        unit.ApplyAttack(50, false, Vector3.Zero);
        a.Host.Frame(3);
        Assert.True(screenBar.ActiveSelf);
        Assert.Equal(0.75f, screenSlider.Value, 5);
        // The camera is up and behind at (0, 20, -15), so a bar that turned to it would no longer
        // have the identity rotation.
        Assert.Equal(Quaternion.Identity, screenBar.Transform.Rotation);
    }

    [Fact]
    public void TheFrameRateReadoutSurvivesSceneChangesAndCountsRealTimeWhateverTheTimeScale()
    {
        using var w = new GameWorld();
        var overlay = new SceneObject("Fps");
        var text = overlay.AddComponent<UIText>();
        var fps = overlay.AddComponent<UIFPS>();
        fps.fpsText = text;
        w.Host.Frame(200);
        // Rounded up from a smoothed time a hair under 1/60 s.
        Assert.InRange(int.Parse(text.Text!), 60, 61);

        w.World.Scenes.LoadNow("Lobby");
        w.Host.Frame();
        Assert.False(overlay.IsDestroyed);

        // A paused game and a defeat's slow motion still draw sixty frames a second.
        foreach (var scale in new[] { 0f, 0.05f, 0.3f })
        {
            // A readout based on game time would go wrong here: at 0.05 a frame lasts 1/1200 s of
            // game time and would read as 1200, at 0.3 as 200.
            w.World.Clock.TimeScale = scale;
            w.Host.Frame(300);
            Assert.InRange(int.Parse(text.Text!), 60, 61);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(0f, 0f, 0f)]
    public void MovementMovesAtItsVelocityInGameTime(float timeScale, float x, float z)
    {
        using var w = new GameWorld();
        var mover = new SceneObject("Mover").AddComponent<Movement>();
        mover.movementVector = new Vector3(1, 0, 2);
        w.World.Clock.TimeScale = timeScale;
        // Sixty frames make one second, so the mover ends at its velocity vector (1, 0, 2) at
        // normal speed, and stays at the origin when the scale is 0.
        w.Host.Frame(60);
        var at = mover.Transform.Position;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(0f, at.Y, 3);
        Assert.Equal(z, at.Z, 3);
    }
}
