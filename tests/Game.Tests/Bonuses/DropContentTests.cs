/*
 * Checks the shipped drops, effects and enemy bonus tables against what the game needs from them.
 * Village boots the real level, and the tests inspect the copies waiting in its pool or create an
 * enemy from its template; nothing is collected or killed. The two tables below state the expected
 * kinds, so a new drop or tap effect has to be added there to be covered.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Bonuses;

public class DropContentTests
{
    /// <summary>
    /// Money must stay first: the enemy test skips one entry to get the kinds a bonus table should
    /// hold.
    /// </summary>
    private static readonly (PoolTag tag, Type kind)[] Drops =
    [
        (PoolTag.Money, typeof(MoneyTap)),
        (PoolTag.Bonus_CoinsX2, typeof(CoinsBonusDrop)),
        (PoolTag.Bonus_Speed, typeof(BonusSpeed)),
        (PoolTag.Bonus_Health, typeof(HealthTap)),
        (PoolTag.Bonus_immortality, typeof(ImmortalityDrop)),
        (PoolTag.Bonus_Explosion, typeof(BonusExplosion)),
    ];

    private static readonly PoolTag[] Effects =
        [PoolTag.MoneyFX, PoolTag.HeroHealth, PoolTag.HeroImmortalFx, PoolTag.TapBonusFx, PoolTag.HeroTapExplosion, PoolTag.HeroSpeed];

    private static GameWorld Village()
    {
        var w = new GameWorld();
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        // Runs one frame so that the scene's objects have started before a test looks into the
        // pool.
        w.Host.Frame();
        return w;
    }

    [Fact]
    public void TheVillagePoolHoldsEveryDropKindWithATapAreaEasyToHitAtWindowSize()
    {
        using var w = Village();
        var pool = GameObjectPool.Instanse!;
        var camera = CameraMath.MainCamera(w.World)!;
        var screen = new Vector2(1280, 720);
        var looks = new HashSet<string>();
        foreach (var (tag, kind) in Drops)
        {
            Assert.True(pool.poolDictionary.TryGetValue(tag, out var copies) && copies.Count > 0, $"{tag} has no copies");
            // Peek reads a copy without taking it out of the pool's queue.
            var drop = copies.Peek();
            Assert.IsType(kind, drop.GetComponent<TapObject>());
            Assert.NotNull(drop.GetComponent<DropBehaviour>());
            Assert.NotNull(drop.GetComponent<DropMarker>());
            var area = drop.GetComponent<SphereCollider>()!;
            Assert.True(area.IsTrigger);
            // Seen from the battle camera at the hero's spot, the tap area's radius in window pixels.
            var centre = new Vector3(0, 1, 0) + area.Center;
            var a = CameraMath.WorldToPointer(camera, centre, screen)!.Value;
            // A point one radius to the camera's right projects to the edge of the area, so the
            // distance between both points is its radius in pixels; 24 means a target 48 pixels
            // wide.
            var b = CameraMath.WorldToPointer(camera, centre + camera.Transform.Right * area.Radius, screen)!.Value;
            Assert.True(Vector2.Distance(a, b) >= 24f, $"{tag}: a tap area of {Vector2.Distance(a, b):0} px");
            var shapes = drop.GetComponentsInChildren<ShapeVisual>(includeInactive: true);
            Assert.NotEmpty(shapes);
            // Shapes and colours are sorted before joining, so the order of the children does not
            // matter; Add returns false when another drop has the same set.
            Assert.True(looks.Add(string.Join(";", shapes.Select(s => $"{s.Shape}{s.Color}").Order())), $"{tag} looks like another drop");
        }
    }

    [Fact]
    public void TheVillagePoolHoldsEveryTapEffectAndEachLooksItsOwn()
    {
        using var w = Village();
        var pool = GameObjectPool.Instanse!;
        var colours = new HashSet<string>();
        foreach (var tag in Effects)
        {
            Assert.True(pool.poolDictionary.TryGetValue(tag, out var copies) && copies.Count > 0, $"{tag} has no copies");
            var fx = copies.Peek();
            Assert.NotNull(fx.GetComponent<PoolParticlesActive>());
            // Inactive children are searched too, as a pooled copy waits switched off.
            var settings = fx.GetComponentInChildren<ParticleEffect>(includeInactive: true)!.ActiveSettings;
            // Only the start colour is compared, so two effects that differ in other settings
            // alone still fail.
            Assert.True(colours.Add(settings.StartColor.ToString()), $"{tag} shares its colour with another effect");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedContent.EnemyKindRows), MemberType = typeof(ShippedContent))]
    public void EveryEnemyDropsCoinsAndBonusesTheVillagePoolHolds(string template)
    {
        using var w = Village();
        var pool = GameObjectPool.Instanse!;
        var enemy = Instances.Create(w.World.Content.LoadTemplate(template));
        var coins = enemy.GetComponent<CoinsDrop>()!;
        Assert.InRange(coins.ChanceValue, 1, 100);
        // The maximum must exceed the minimum, so the amount can vary, and a successful roll is
        // worth at least one coin.
        Assert.True(coins.MaxValue > coins.MinValue && coins.MinValue >= 1);
        var drops = new List<BonusDrop>();
        enemy.GetComponents(drops);
        // CoinsDrop is itself a BonusDrop, so it is filtered out; Single fails unless exactly one
        // other drop component remains.
        var bonus = drops.Single(d => d is not CoinsDrop);
        Assert.InRange(bonus.ChanceValue, 1, 100);
        // Entries of zero weight are left out, and both sides are sorted: every kind except money
        // must appear exactly once with a positive weight, in any order.
        Assert.Equal(Drops.Skip(1).Select(d => d.tag).Order(), bonus.Table.Where(e => e.Weigth > 0).Select(e => e.poolTag).Order());
    }
}
