using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Game.Feedback;

/// <summary>
/// Shakes the battle camera after heavy blows: killing blows (reported by the enemies), and the
/// pooled effects the settings name. The offset goes to the camera view, which the window draws
/// from; the camera object itself never moves. Real time, and no random numbers, so a shake
/// changes nothing in the game's own course.
/// </summary>
public sealed class ScreenShake : Component
{
    public ScreenShakeSettings? settings;

    private readonly Dictionary<PoolTag, float> _byTag = new();
    private CameraView? _camera;
    private GameObjectPool? _pool;
    private float _time;

    /// <summary>The shake of the current battle scene.</summary>
    public static ScreenShake? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>From 0 (still) to 1.</summary>
    [NotContent] public float Trauma { get; private set; }

    /// <summary>The offset given to the camera this frame, in its own axes.</summary>
    [NotContent] public Vector3 Offset { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstRun()
    {
        Instance = this;
        _camera = GetComponent<CameraView>() ?? Instances.FindComponent<CameraView>();
        if (settings != null)
            foreach (var entry in settings.OnPoolSpawn) _byTag[entry.tag] = entry.trauma;
        _pool = GameObjectPool.Instanse;
        if (_pool != null) _pool.OnSpawn += HandleSpawn;
    }

    protected override void OnDestroyed()
    {
        if (_pool != null) _pool.OnSpawn -= HandleSpawn;
        if (_camera is { IsAlive: true }) _camera.ShakeOffset = Vector3.Zero;
        if (Instance == this) Instance = null;
    }

    /// <summary>Adds trauma; the total never passes 1.</summary>
    public void Kick(float trauma)
    {
        if (trauma <= 0) return;
        Trauma = MathF.Min(1f, Trauma + trauma);
    }

    /// <summary>An enemy died of a blow.</summary>
    public void KillBlow()
    {
        if (settings != null) Kick(settings.KillBlow);
    }

    private void HandleSpawn(PoolTag tag, Vector3 position)
    {
        if (_byTag.TryGetValue(tag, out var trauma)) Kick(trauma);
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        _time += dt;
        if (settings == null || Trauma <= 0)
        {
            Trauma = 0;
            SetOffset(Vector3.Zero);
            return;
        }
        var amount = Trauma * Trauma * settings.MaxOffset * Comfort.Shake;
        // Two unrelated wobbles, so the view does not slide along one line.
        var phase = _time * settings.Frequency * MathF.Tau;
        SetOffset(new Vector3(MathF.Sin(phase) * amount, MathF.Sin(phase * 1.31f + 1.7f) * amount, 0f));
        Trauma = MathF.Max(0f, Trauma - settings.Decay * dt);
    }

    private void SetOffset(Vector3 offset)
    {
        Offset = offset;
        if (_camera is { IsAlive: true }) _camera.ShakeOffset = offset;
    }
}
