using Engine.Platform;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Bonuses;

/// <summary>
/// A dropped object the player taps while it flies: it shows its pick-up effect, gives its reward
/// and goes back to the pool. Tappable only while the hero lives and during the wave it was dropped
/// in. Every tap object flies on a <see cref="DropBehaviour"/> on the same object.
/// </summary>
public abstract class TapObject : Component, IPoolObject
{
    /// <summary>The reward; each kind fills it in once.</summary>
    [NotContent] public Action? OnTapCoins;
    /// <summary>The pick-up effect shown where the object was tapped.</summary>
    [NotContent] protected PoolTag VFX = PoolTag.None;
    [NotContent] protected Vector3 positionFx;

    private HeroController? Player;
    private bool isTapable = true;
    private CoreLoopGame? _loop;
    private bool _setUp;

    /// <summary>Whether a tap would be taken now.</summary>
    public bool IsTapable => isTapable && Object.ActiveInHierarchy && Player is { IsAlive: true } && Player.GetLiveHero();

    // The pool makes every copy when the battle starts; a copy listens to the battle from then on,
    // so one handed out in the frame of the win (and not run yet) still hears it.
    protected override void OnCreate()
    {
        Made.Add(this);
        Listen();
    }

    private static readonly List<TapObject> Made = new();

    /// <summary>Every tap object made and not yet removed, in the order they were made; switched-off ones included.</summary>
    public static IReadOnlyList<TapObject> All => Made;

    [ResetStatics]
    private static void ResetStatics() => Made.Clear();

    protected override void OnFirstRun()
    {
        SetUp();
        Listen();
    }

    protected override void OnDestroyed()
    {
        Made.Remove(this);
        if (_loop == null) return;
        _loop.OnStartWave -= HandleStartWave;
        _loop.OnWin -= HandleWinWave;
        _loop.OnLose -= HandleLoseWave;
        _loop = null;
    }

    private void Listen()
    {
        if (_loop != null) return;
        _loop = CoreLoopGame.Instance;
        if (_loop == null) return;
        _loop.OnStartWave += HandleStartWave;
        _loop.OnWin += HandleWinWave;
        _loop.OnLose += HandleLoseWave;
    }

    /// <summary>The kind's reward and the hero, once; also done late for a copy rewarded before its first run.</summary>
    protected void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        TapDrop();
        Player = FindHero();
    }

    protected static HeroController? FindHero() => Instances.FindComponent<HeroController>();

    public virtual void OnObjectSpawn() => isTapable = true;

    public virtual void SwithedActiveObject() => Object.SetActive(false);

    protected override void OnTapped() => Tapped();

    // A drop out of play lets the tap through to one behind it.
    protected override bool TakesTaps
    {
        get
        {
            SetUp();
            return IsTapable;
        }
    }

    /// <summary>The tap handler.</summary>
    protected virtual void Tapped()
    {
        SetUp();
        if (!IsTapable) return;
        var at = Transform.Position;
        // Off before the reward: the reward's own drops may take this very copy from the pool again.
        isTapable = false;
        SwithedActiveObject();
        GameObjectPool.Instanse?.SpawnObjectPool(VFX, at, Quaternion.Identity);
        OnTapCoins?.Invoke();
    }

    /// <summary>Raises the reward without a tap (coins collected at the win).</summary>
    protected void RaiseReward()
    {
        SetUp();
        OnTapCoins?.Invoke();
    }

    public void HandleStartWave() => isTapable = false;

    public virtual void HandleWinWave() => isTapable = false;

    public void HandleLoseWave() { }

    /// <summary>The kind's reward, added to <see cref="OnTapCoins"/>, and its pick-up effect.</summary>
    protected abstract void TapDrop();
}
