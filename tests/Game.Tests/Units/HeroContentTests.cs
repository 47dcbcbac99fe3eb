using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Controls;
using Engine.Rendering;
using Game.Enemies;

namespace Game.Tests.Hero;

public class HeroContentTests
{
    public static readonly TheoryData<string> Heroes = new(ShippedContent.Heroes().Select(h => h.Template));

    /// <summary>
    /// Runs one frame after creating the hero, so its components have had a first run before the
    /// caller plays a state.
    /// </summary>
    private static SceneObject Spawn(GameWorld w, string template)
    {
        var hero = Instances.Create(w.World.Content.LoadTemplate(template));
        w.Host.Frame();
        return hero;
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void AHeroTemplateCarriesTheHeroComponentsAWeaponRootAndEveryAnimatedPart(string template)
    {
        using var w = new GameWorld();
        var hero = Instances.Create(w.World.Content.LoadTemplate(template));
        w.Host.Frame(3);

        // The template leaves the controller and the health bar off; whoever places the hero must
        // enable the controller, as the arrow key test does before Init.
        Assert.False(hero.GetComponent<HeroController>()!.Enabled);
        Assert.NotNull(hero.GetComponent<Swipe>());
        Assert.NotNull(hero.GetComponent<HeroAnimator>());
        Assert.False(hero.GetComponent<WorldSpaceHealthBar>()!.Enabled);
        var anim = hero.GetComponent<Animator>()!;
        Assert.Equal("HeroAnimator", anim.Controller);
        Assert.True(anim.IsInState("Idle"));
        // Requires exactly one weapon root in the world and that it hangs under this hero.
        var weapon = Assert.Single(Instances.FindAllWithTag("WeaponRoot"));
        Assert.Same(hero, weapon.Root);
        Assert.NotEmpty(weapon.GetComponentsInChildren<ShapeVisual>());
        // Each path the clips animate must lead to a child of the hero, or that part would not
        // move. An empty path names no child and is let through.
        foreach (var part in anim.RuntimeController!.PartPaths)
            Assert.True(part.Length == 0 || hero.FindChild(part) != null, $"{template} lacks {part}");
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("Animator"));
        // Facing the camera, which looks along +Z from the near side.
        Assert.True(hero.Transform.Forward.Z < -0.99f);
    }

    /// <summary>
    /// Gives four cases per hero; x and z are the ground direction the weapon must point in, with
    /// AttackDawn along -Z.
    /// </summary>
    public static TheoryData<string, string, int, int> HeroStrikes()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (template, _) in ShippedContent.Heroes())
            foreach (var (state, x, z) in new[] { ("AttackRight", 1, 0), ("AttackUp", 0, 1), ("AttackLeft", -1, 0), ("AttackDawn", 0, -1) })
                data.Add(template, state, x, z);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeroStrikes))]
    public void AtTheStrikeMomentTheWeaponReachesOutInTheSwipesDirection(string template, string state, int x, int z)
    {
        using var w = new GameWorld();
        var hero = Spawn(w, template);
        var anim = hero.GetComponent<Animator>()!;
        Assert.True(anim.RuntimeController!.TryFindState(state, out var layer, out var index));
        // The moment is taken from the clip's own Damageble event, so retiming a clip needs no
        // change here. Single fails if the event is missing or appears twice.
        var strike = anim.RuntimeController.Layers[layer].States[index].Clip.Events.Single(e => e.Function == "Damageble").Time;

        anim.Play(state);
        w.Host.RunGameSeconds(strike);

        var tip = hero.FindDescendant("Tip")!.Transform.Position;
        // The tip's distance in the swipe's direction, and below it the sideways distance. For
        // AttackLeft with the tip at x -2.5 and z 0.4, along is 2.5 and across 0.4, which passes
        // because 0.4 is under 1.25.
        var along = tip.X * x + tip.Z * z;
        var across = MathF.Abs(tip.X * z) + MathF.Abs(tip.Z * x);
        Assert.True(along > 2f, $"{template} {state}: tip at {tip}");
        Assert.True(across < along / 2, $"{template} {state}: tip at {tip}");
        Assert.InRange(tip.Y, 0.2f, 2f);
    }

    /// <summary>The farthest any shipped enemy stops from the hero to strike.</summary>
    private static float LongestEnemyReach()
    {
        using var w = new GameWorld();
        var reach = 0f;
        foreach (var name in w.World.Content.Names(ContentKind.Assets))
            // Throwers stop out of reach on purpose: their projectiles are what the hero strikes.
            if (w.World.Content.LoadAsset(name) is EnemyProfile enemy and not RangedEnemyProfile) reach = MathF.Max(reach, enemy.AttackDistance);
        // A reach of 0 would put both enemies of a path at its end and quietly weaken the test.
        Assert.True(reach > 0);
        return reach;
    }

    public static TheoryData<string, string, string> HeroesInScenes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var scene in ScenePaths.BattleScenes)
        {
            foreach (var (template, profile) in ShippedContent.Heroes()) data.Add(template, profile, scene);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(HeroesInScenes))]
    public void EachArrowKeyHitsTheEnemiesWaitingOnItsPathsInEveryBattleScene(string template, string profileName, string scene)
    {
        // Paths and LongestEnemyReach each open and dispose a world of their own, so both run
        // before the arena is created.
        var paths = ScenePaths.Paths(scene);
        var reach = LongestEnemyReach();
        // Every swipe direction has a road to guard, in every scene.
        Assert.Equal(new[] { "Dawn", "Left", "Right", "Up" }, paths.Select(p => p.name).Distinct().Order());
        using var arena = new HeroArena();
        var profile = arena.World.Content.LoadAsset<HeroProfile>(profileName);
        var waiting = new Dictionary<string, List<StandIn>>();
        foreach (var (name, points) in paths)
        {
            // Needs at least two points in each path, since the last leg gives the direction of
            // approach.
            var (before, end) = (points[^2], points[^1]);
            // At the path's end, and where an enemy with the longest reach stops on its way there.
            var inward = Vector3.Normalize(end - before);
            // The hero stands at the origin, so end.Length() is the enemy's distance from him.
            // With reach 3, end (2, 0, 0) and an approach from +X, stop is (3, 0, 0). A path
            // ending beyond the reach leaves stop equal to end.
            var stop = end - inward * MathF.Max(0f, reach - end.Length());
            if (!waiting.TryGetValue(name, out var list)) waiting[name] = list = new List<StandIn>();
            list.Add(arena.Enemy(name, end));
            list.Add(arena.Enemy(name, stop));
        }
        var hero = Instances.Create(arena.World.Content.LoadTemplate(template)).GetComponent<HeroController>()!;
        hero.Enabled = true;
        hero.Init(profile, profile.MaxHP);
        arena.Host.Frame();

        var keys = new[] { (Key.Right, SwipeType.Right), (Key.W, SwipeType.Up), (Key.Left, SwipeType.Left), (Key.S, SwipeType.Dawn) };
        foreach (var (key, direction) in keys)
        {
            var before = waiting.Values.SelectMany(e => e).ToDictionary(e => e, e => e.Hits.Count);
            // Leaves time for the previous attack's cool-down to end; the second after the key
            // lets the strike land.
            arena.Host.RunGameSeconds(1.5f);
            arena.Host.Key(key);
            arena.Host.RunGameSeconds(1f);

            var name = direction.ToString();
            var factor = profile.GetAttackSettings(direction)!.Settings.First(s => s.PathName == name).Damage;
            foreach (var enemy in waiting[name])
            {
                Assert.True(before[enemy] + 1 == enemy.Hits.Count, $"{scene}: {direction} missed the enemy at {enemy.Controller.Transform.Position}");
                Assert.Equal(profile.Damage * factor, enemy.Hits[^1]);
            }
            var opposite = direction switch
            {
                SwipeType.Right => "Left", SwipeType.Left => "Right", SwipeType.Up => "Dawn", _ => "Up",
            };
            // Checks just the opposite side, because an attack may list neighbouring paths as
            // well.
            Assert.All(waiting[opposite], e => Assert.Equal(before[e], e.Hits.Count));
        }
    }
}
