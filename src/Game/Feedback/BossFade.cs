using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Physics;
using Game.Enemies;

namespace Game.Feedback;

/// <summary>
/// Fades a boss's body while an enemy between it and the hero (or inside its body) shows over it or under it on screen, so the grunts
/// before a boss never hide in it or melt into its bulk. Real time, and it changes nothing in the game's course.
/// </summary>
public sealed class BossFade : Component
{
    public SightFadeSettings? settings;
    /// <summary>The body whose shapes fade.</summary>
    public SceneObject? body;

    private readonly SightFade _fade = new();
    private EnemyController? _self;
    private SceneObject? _hero;

    [NotContent] public float Opacity => _fade.Opacity;

    protected override void OnFirstRun()
    {
        _self = GetComponent<EnemyController>();
        if (body != null) _fade.Collect(body);
    }

    protected override void OnLateUpdate()
    {
        if (settings == null || body == null) return;
        _fade.Step(settings, _self is { IsDead: false } && _fade.Eye(out var eye) && HidesAnEnemyBeforeIt(eye));
    }

    private bool HidesAnEnemyBeforeIt(Vector3 eye)
    {
        if (_hero is not { IsDestroyed: false }) _hero = Instances.FindWithTag("Player");
        if (_hero == null) return false;
        var hero = _hero.Transform.Position;
        var own = Flat(Transform.Position - hero);
        var enemies = EnemyRegistry.All;
        var frozen = false;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == _self || !e.IsAlive || e.IsDead || !e.Object.ActiveInHierarchy || !e.Object.CompareTag("Enemy")) continue;
            var at = e.Transform.Position;
            if (Flat(at - hero) >= own + settings!.Behind || e.GetComponent<BoxCollider>() is not { } box) continue;
            if (!frozen) _fade.Sight.Freeze();
            frozen = true;
            if (_fade.Sight.Hides(eye, box, settings!.MaxHidden, beyond: true)) return true;
        }
        return false;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
