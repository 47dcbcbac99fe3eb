using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Battle;
using Game.Tests.Hud;

namespace Game.Tests.Bonuses;

/// <summary>
/// The battle of <see cref="BattleHudFixture"/> (battle loop, chosen hero at the origin, coin and
/// score counters) with the village's camera, a walkable square and a pool of the shipped drop and
/// effect templates. Enemies are the shipped templates standing still on a path of their own.
/// </summary>
internal sealed class DropArena : IDisposable
{
    public static readonly (PoolTag tag, string template, int size)[] Entries =
    [
        (PoolTag.Money, "DropCoin", 8),
        (PoolTag.MoneyFX, "FxMoneyPickup", 4),
        (PoolTag.Bonus_CoinsX2, "DropCoinsX2", 2),
        (PoolTag.Bonus_Speed, "DropSpeed", 2),
        (PoolTag.Bonus_Health, "DropHealth", 2),
        (PoolTag.Bonus_immortality, "DropImmortality", 2),
        // One copy only: the explosion's own kills take it again.
        (PoolTag.Bonus_Explosion, "DropExplosion", 1),
        (PoolTag.HeroHealth, "FxHeroHeal", 1),
        (PoolTag.HeroImmortalFx, "FxHeroImmortal", 1),
        (PoolTag.TapBonusFx, "FxBonusPickup", 4),
        (PoolTag.HeroTapExplosion, "FxHeroTapExplosion", 1),
        (PoolTag.HeroSpeed, "FxHeroSpeed", 1),
        (PoolTag.EnemyHit, "FxEnemyHit", 2),
        (PoolTag.HeroHit, "FxHeroHit", 2),
    ];

    private CameraView _camera = null!;

    public DropArena(int enemyHp = 100)
    {
        Battle = new BattleHudFixture(level: Build);
        // Still enemies that never reach the hero: only the blows they take matter here.
        World.Content.AddAsset("EnemyWalkerProfile", new EnemyProfile
        {
            MaxHP = enemyHp, AttackDistance = 0.1f, Damage = 1, CoolDown = 1, SpeedAttack = 1, Speed = 0, Points = 10,
        });
    }

    public BattleHudFixture Battle { get; }
    public HeadlessHost Host => Battle.Host;
    public World World => Battle.Game.World;
    public GameObjectPool Pool => GameObjectPool.Instanse!;
    public HeroController Hero => Battle.Hero;
    public MoneyUI Money => Battle.Money;
    public int ProfileMoney => Core.PlayerSave.GetUser().Money;

    private void Build(World w)
    {
        var camera = new SceneObject(w, "Main Camera");
        camera.Transform.Position = new Vector3(0, 16, -12);
        camera.Transform.EulerAngles = new Vector3(54, 0, 0);
        _camera = camera.AddComponent<CameraView>();
        w.GetSystem<NavigationSystem>().SetArea(new NavArea(new NavRegion(
            [new Vector2(-20, -20), new Vector2(20, -20), new Vector2(20, 20), new Vector2(-20, 20)])));
        var pool = new SceneObject(w, "Pool").AddComponent<GameObjectPool>();
        foreach (var (tag, template, size) in Entries)
            pool.Pools.Add(new GameObjectPool.Pool { tag = tag, template = w.Content.LoadTemplate(template), size = size });
    }

    public SceneObject Drop(PoolTag tag, Vector3 at) => Pool.SpawnObjectPool(tag, at, Quaternion.Identity)!;

    /// <summary>Where the drop's tap area shows in the window.</summary>
    public Vector2 OnScreen(SceneObject drop)
    {
        var area = drop.GetComponent<SphereCollider>()!;
        return CameraMath.WorldToPointer(_camera, drop.Transform.Position + area.Center, World.Input.ScreenSize)!.Value;
    }

    /// <summary>A player's tap on the drop where it shows now.</summary>
    public void Tap(SceneObject drop) => Host.Tap(OnScreen(drop));

    /// <summary>A shipped enemy that has had its first run, standing at <paramref name="at"/>.</summary>
    public EnemyController Enemy(Vector3 at, Action<EnemyController>? beforeStart = null, string template = "EnemyWalker")
    {
        var path = TestPaths.Make("Still", at, at + new Vector3(0, 0, 5));
        var obj = Instances.Create(World.Content.LoadTemplate(template), at, Quaternion.Identity);
        var enemy = obj.GetComponent<EnemyController>()!;
        enemy.Path = path;
        beforeStart?.Invoke(enemy);
        Host.Frame();
        return enemy;
    }

    /// <summary>The enemy's bonus table (not its coin roll), set to always drop <paramref name="tag"/>.</summary>
    public static void AlwaysDrops(EnemyController enemy, PoolTag tag)
    {
        var drops = new List<BonusDrop>();
        enemy.Object.GetComponents(drops);
        var bonus = drops.Single(d => d is not CoinsDrop);
        bonus.ChanceValue = 100;
        bonus.Table.Clear();
        bonus.Table.Add(new BonusDropSettings { poolTag = tag, Weigth = 1 });
    }

    public int Active(string name)
    {
        var n = 0;
        foreach (var o in World.Objects)
            if (o.Name == name && o.ActiveInHierarchy) n++;
        return n;
    }

    public void Dispose() => Battle.Dispose();
}
