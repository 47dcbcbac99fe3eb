/*
 * Plays a one-wave battle, a walker followed by a boss on the same road, and inspects each frame
 * through the game's camera. Battle builds the wave, boots the scene and returns once
 * BossController.Current is set, so the tests can use it at once. One test measures how long the
 * walker overlaps a boss that still looks solid. The other follows two wind-ups and checks the
 * mark's place, its arrow and the roar. Both run under a frame limit and then assert that the
 * wind-ups happened, so a boss that never strikes fails the test.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Enemies;
using Engine.Sound;
using Engine.UI;
using Game.Feedback;
using Game.Hud;
using Game.Sound;

namespace Game.Tests.Feedback;

/// <summary>A boss coming down each road of the test scene behind a grunt, as the game's camera shows it.</summary>
public class BossInSightTests
{
    /// <summary>
    /// The alpha passed to DrawnCover.Opaque as the limit for a body that still looks solid. The
    /// allowed fade time is worked out from the same value, so the two must change together.
    /// </summary>
    private const byte SeeThrough = 200;

    /// <summary>
    /// A save with the tutorial complete and a bought level 6 hero, written to the data directory
    /// through prepareData.
    /// </summary>
    private static string Profile() =>
        """{"LevelsComplited":1,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":6,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}""";

    /// <summary>The test scene with one wave: a walker down <paramref name="road"/>, then the village's boss behind it.</summary>
    private static GameWorld Battle(string road, int width, int height)
    {
        var w = new GameWorld(seed: 3, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"), Profile()));
        w.World.Input.ScreenSize = new Vector2(width, height);
        var grunt = new EnemySlot { prefab = w.World.Content.LoadTemplate("EnemyWalker"), TimeSpawn = 0.2f };
        grunt.SetNameSpawn(road);
        var boss = new EnemySlot { prefab = w.World.Content.LoadTemplate("BossOgre"), TimeSpawn = 1.2f };
        boss.SetNameSpawn(road);
        var config = new GlobalWaveConfig();
        config.WavePacks.Add(new WavesPack { list = [new Wave { NameWave = "Boss", SceneName = "Test", enemyLine = [grunt, boss] }] });
        // The wave config is added and the start scene set before Boot, so both are in place when
        // the scene starts.
        w.World.Content.AddAsset("TestWaveConfig", config);
        LaunchOptions.StartScene = "Test";
        w.Boot("Test");
        // The boss does not exist until its spawn time. Asserting here makes a failed spawn show
        // up in the setup and not as a null in a test.
        Assert.True(w.Host.RunUntil(() => BossController.Current != null, 60 * 5));
        return w;
    }

    [Theory]
    [InlineData("PathTop", 1280, 720)]
    [InlineData("PathBottom", 1280, 720)]
    [InlineData("PathBottom", 1024, 576)]
    [InlineData("PathLeft", 1024, 576)]
    [InlineData("PathRight", 1280, 720)]
    public void TheGruntBeforeTheBossNeverShowsOverOrUnderItsOpaqueBody(string road, int width, int height)
    {
        using var w = Battle(road, width, height);
        var boss = BossController.Current!;
        var camera = CameraMath.MainCamera(w.World)!;
        var hero = Instances.FindWithTag("Player")!;
        var settings = w.World.Content.LoadAsset<SightFadeSettings>("BossFade");
        // The frames a fade needs to get from opaque down to SeeThrough, plus one. With a Speed of
        // 4 that is 0.216 / 4 * 60, about 3.2, rounded up to 4, plus 1, so 5.
        var grace = (int)MathF.Ceiling((1f - SeeThrough / 255f) / settings.Speed * 60f) + 1;
        // Single throws unless exactly one other enemy is on the boss's road, which guards the
        // setup.
        var grunt = EnemyRegistry.All.Single(e => e != boss && e.Path == boss.Path);
        var gruntBody = grunt.Object.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>();
        var bossBody = boss.Object.FindChild("Body")!;

        var overlapping = 0;
        var streak = 0;
        var worst = 0;
        var shown = false;
        // Until the boss has wound up its first strike, with the grunt standing before it at the hero.
        for (var f = 0; f < 60 * 30 && !(shown && boss.Phase != BossPhase.WindUp); f++)
        {
            w.Host.Frame();
            shown |= boss.Phase == BossPhase.WindUp;
            var size = w.World.Input.ScreenSize;
            // A limit of 1 instead of SeeThrough keeps a faded boss in the count, so overlapping
            // tells how often the two really met on screen.
            var share = DrawnCover.Hidden(camera, size, gruntBody, DrawnCover.Opaque(bossBody, 1), beyond: true);
            if (share > settings.MaxHidden) overlapping++;
            var opaque = DrawnCover.Opaque(bossBody, SeeThrough);
            // One frame within the limit resets the streak. Short runs are accepted because the
            // fade needs time to act; only the longest run is judged.
            streak = DrawnCover.Hidden(camera, size, gruntBody, opaque, beyond: true) > settings.MaxHidden ? streak + 1 : 0;
            worst = Math.Max(worst, streak);
        }
        Assert.True(shown, "the boss never wound up");
        Assert.True(grunt.IsAlive && !grunt.IsDead);
        Assert.True(worst <= grace, $"the grunt showed over or under the opaque boss for {worst} frames in a row ({overlapping} frames it overlapped it)");
        // On these two roads the walker must overlap the boss for more than 30 frames, or the
        // check above would pass without testing anything. The side roads carry no such demand.
        if (road is "PathBottom" or "PathTop") Assert.True(overlapping > 30, $"the grunt overlapped the boss on {overlapping} frames only: this road proves nothing");
    }

    [Theory]
    [InlineData("PathTop", 1280, 720)]
    [InlineData("PathTop", 1024, 576)]
    [InlineData("PathBottom", 1280, 720)]
    [InlineData("PathBottom", 1024, 576)]
    [InlineData("PathLeft", 1280, 720)]
    [InlineData("PathLeft", 1024, 576)]
    [InlineData("PathRight", 1280, 720)]
    [InlineData("PathRight", 1024, 576)]
    public void ItsWindUpIsMarkedOnScreenClearOfTheInterfacePointingAtItAndHeard(string road, int width, int height)
    {
        using var w = Battle(road, width, height);
        var boss = BossController.Current!;
        var camera = CameraMath.MainCamera(w.World)!;
        var ui = w.World.FindSystem<UiSystem>()!;
        var mark = Instances.FindComponent<BossWindUpMarker>()!;
        var settings = mark.settings!;
        // Each path is split at its first slash into a root found by name and a child path below
        // it: A/B/C gives A and B/C.
        var clearOf = settings.KeepClearOf.Select(p => Instances.FindByName(p[..p.IndexOf('/')])!.FindChild(p[(p.IndexOf('/') + 1)..])!).ToList();
        var roar = boss.GetComponent<BossSounds>()!.windUpCue!;
        var recorder = (SoundRecorder)w.World.GetSystem<AudioSystem>().Output;
        recorder.Clear();

        var windUps = 0;
        var faults = new List<string>();
        // Starting from Guard makes a boss that is already winding up on the first frame count as
        // a new wind-up.
        var was = BossPhase.Guard;
        // Ends on the frame the second wind-up begins, so the first is checked in full, including
        // the mark's removal. Faults are collected, not asserted one by one, so a failure shows
        // how they spread over the frames.
        for (var f = 0; f < 60 * 30 && windUps < 2; f++)
        {
            w.Host.Frame();
            var phase = boss.Phase;
            if (phase == BossPhase.WindUp && was != BossPhase.WindUp)
            {
                windUps++;
                if (!recorder.Recent.Any(p => p.Cue == roar)) faults.Add($"frame {f}: the wind-up was not heard");
                // Cleared after each wind-up, so the second needs a roar of its own.
                recorder.Clear();
            }
            if (phase != BossPhase.WindUp && was == BossPhase.WindUp && mark.marker!.Object.ActiveInHierarchy) faults.Add($"frame {f}: the mark stays after the wind-up");
            was = phase;
            if (phase != BossPhase.WindUp) continue;
            if (!mark.marker!.Object.ActiveInHierarchy || !ui.TryGetWindowRect(mark.marker.Object, out var box))
            {
                faults.Add($"frame {f}: no mark during the wind-up");
                continue;
            }
            var screen = new PixelRect(0, 0, width, height);
            if (box.X < screen.X || box.Y < screen.Y || box.XMax > screen.XMax || box.YMax > screen.YMax) faults.Add($"frame {f}: the mark at {box} leaves the screen");
            // Hidden interface parts do not count, and rectangles that only touch at an edge do
            // not overlap.
            foreach (var o in clearOf)
                if (o.ActiveInHierarchy && ui.TryGetWindowRect(o, out var r) && box.X < r.XMax && box.XMax > r.X && box.Y < r.YMax && box.YMax > r.Y)
                    faults.Add($"frame {f}: the mark at {box} lies under {o.Name} at {r}");
            var head = CameraMath.WorldToPointer(camera, boss.Transform.Position + Vector3.UnitY * settings.Height, w.World.Input.ScreenSize);
            if (head is not { } at) { faults.Add($"frame {f}: the boss is behind the camera"); continue; }
            // A pointing mark needs its arrow on the boss's side, which a positive dot product
            // shows. Otherwise the head must lie within the mark's width and at most one mark
            // height short of its Y: with Y 400 and height 40, from 360 to 400.
            if (mark.Pointing)
            {
                // Its arrow shows on the side towards the boss.
                var arrow = mark.arrow!.Object;
                if (!arrow.ActiveInHierarchy || !ui.TryGetWindowRect(arrow, out var a) || Vector2.Dot(a.Center - box.Center, at - box.Center) <= 0)
                    faults.Add($"frame {f}: the mark at {box} stands away from the boss at {at} with no arrow towards it");
            }
            else if (at.X < box.X || at.X > box.XMax || at.Y > box.Y || box.Y - at.Y > box.Height)
                faults.Add($"frame {f}: the mark at {box} is neither over the boss's head at {at} nor pointing at it");
        }
        Assert.True(windUps == 2, $"the boss wound up {windUps} times");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }
}
