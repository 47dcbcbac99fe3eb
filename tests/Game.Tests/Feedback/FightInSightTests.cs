using System.Numerics;
using Engine.Rendering;
using Game.Enemies;
using Game.Feedback;

namespace Game.Tests.Feedback;

/// <summary>
/// Campaign battles played by the bot: on every frame, every enemy the hero's swipes reach on any road shows clear of
/// the hero's drawn body (or the hero is see-through then), and no enemy between a boss and the hero shows over or
/// under the boss's drawn body (or the boss is see-through then), measured with rays through the pixels as drawn.
/// </summary>
public class FightInSightTests
{
    // A shape this opaque or more hides what is behind it.
    private const byte SeeThrough = 200;

    [Theory]
    [InlineData(5, 1280, 720)]
    [InlineData(5, 1024, 576)]
    [InlineData(10, 1280, 720)]
    [InlineData(10, 1024, 576)]
    [InlineData(15, 1280, 720)]
    [InlineData(25, 1024, 576)]
    [InlineData(35, 1280, 720)]
    public void EveryEnemyInReachShowsClearOfTheHeroAndNoBossHidesTheEnemiesBeforeIt(int level, int width, int height)
    {
        using var w = new GameWorld(seed: 7);
        w.World.Input.ScreenSize = new Vector2(width, height);
        LaunchOptions.Autoplay = true;
        LaunchOptions.StartLevel = level;
        w.World.Scenes.LoadNow("Start");
        Assert.True(w.Host.RunUntil(() => Instances.FindWithTag("Player")?.GetComponent<HeroController>()?.Params != null, 60 * 30));
        var camera = CameraMath.MainCamera(w.World)!;
        var hero = Instances.FindWithTag("Player")!;
        var controller = hero.GetComponent<HeroController>()!;
        var heroFade = w.World.Content.LoadAsset<SightFadeSettings>("HeroFade");
        var bossFade = w.World.Content.LoadAsset<SightFadeSettings>("BossFade");
        var heroBody = hero.FindChild("Body")!;
        var byHero = new Streaks(Grace(heroFade));
        var byBoss = new Streaks(Grace(bossFade));

        var faults = new List<string>();
        var checks = new Dictionary<string, int>();
        var worst = new Dictionary<string, float>();
        var beforeBoss = 0;
        for (var f = 0; f < 60 * 90 && hero is { IsDestroyed: false, ActiveInHierarchy: true }; f++)
        {
            w.Host.Frame();
            var size = w.World.Input.ScreenSize;
            var cover = DrawnCover.Opaque(heroBody, SeeThrough);
            var boss = BossController.Current is { IsAlive: true, IsDead: false } b && b.Object.ActiveInHierarchy ? b : null;
            var bossCover = boss != null ? DrawnCover.Opaque(boss.Object.FindChild("Body")!, SeeThrough) : [];
            foreach (var (enemy, road) in InReach(controller))
            {
                if (enemy is BossController) continue;
                var body = enemy.Object.FindChild("Body")!.GetComponentsInChildren<ShapeVisual>();
                var share = DrawnCover.Hidden(camera, size, body, cover);
                checks[road] = checks.GetValueOrDefault(road) + 1;
                worst[road] = MathF.Max(worst.GetValueOrDefault(road), share);
                if (byHero.Over(enemy, share > heroFade.MaxHidden) is { } frames)
                    faults.Add($"frame {f}: the hero hides {share:P0} of {enemy.Object.Name} on the {road} road for {frames} frames");
                if (boss == null || Flat(enemy, hero) >= Flat(boss, hero)) continue;
                beforeBoss++;
                var backed = DrawnCover.Hidden(camera, size, body, bossCover, beyond: true);
                if (byBoss.Over(enemy, backed > bossFade.MaxHidden) is { } bossFrames)
                    faults.Add($"frame {f}: {enemy.Object.Name} on the {road} road shows {backed:P0} over or under the boss for {bossFrames} frames");
            }
            byHero.EndFrame();
            byBoss.EndFrame();
        }
        var summary = string.Join(", ", checks.Select(c => $"{c.Key}: {c.Value} frames, worst {worst[c.Key]:P0}"));
        Assert.True(checks.Count >= 3, $"enemies in reach on only {checks.Count} roads: {summary}");
        if (level % 10 == 0) Assert.True(beforeBoss > 60, $"only {beforeBoss} enemy frames before the boss: the boss part proves nothing");
        Assert.True(faults.Count == 0, $"{faults.Count} faults ({summary}; {beforeBoss} before a boss):\n{string.Join("\n", faults.Take(10))}");
    }

    // Frames a fade takes to make its body see-through, and one for it to notice.
    private static int Grace(SightFadeSettings s) => (int)MathF.Ceiling((1f - SeeThrough / 255f) / s.Speed * 60f) + 1;

    private static float Flat(EnemyController e, SceneObject hero)
    {
        var d = e.Transform.Position - hero.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Every enemy a swipe of the hero reaches now, with the name of its road.</summary>
    private static IEnumerable<(EnemyController Enemy, string Road)> InReach(HeroController hero)
    {
        var reach = hero.Params!.GetDistance();
        var at = hero.Transform.Position;
        foreach (var swipe in hero.Params.Profile.swapeSetting)
        foreach (var setting in swipe.Settings)
        foreach (var enemy in EnemyRegistry.All)
        {
            if (!enemy.IsAlive || enemy.IsDead || !enemy.Object.ActiveInHierarchy || enemy.Path == null) continue;
            if (enemy.Path.GetPathName() != setting.PathName) continue;
            if (Vector3.Distance(enemy.Transform.Position, at) <= setting.AttackDistance * reach) yield return (enemy, setting.PathName!);
        }
    }

    /// <summary>How many frames in a row each enemy has been hidden; a streak past the grace is a fault.</summary>
    private sealed class Streaks(int grace)
    {
        private readonly Dictionary<EnemyController, int> _frames = new();
        private readonly HashSet<EnemyController> _now = new();

        public int? Over(EnemyController enemy, bool hidden)
        {
            if (!hidden) return null;
            _now.Add(enemy);
            var n = _frames[enemy] = _frames.GetValueOrDefault(enemy) + 1;
            return n > grace ? n : null;
        }

        public void EndFrame()
        {
            foreach (var e in _frames.Keys.ToList())
                if (!_now.Contains(e)) _frames.Remove(e);
            _now.Clear();
        }
    }
}
