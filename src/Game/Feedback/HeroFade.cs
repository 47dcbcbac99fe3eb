using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;

namespace Game.Feedback;

/// <summary>
/// Fades the hero's body while it hides more than a little of an enemy his swipes reach, as the camera sees it (the
/// up road's enemy behind him, the down road's under his belly, a side road's under his swinging club), and a moment
/// after, so an enemy that reached him never vanishes behind his body. Only the body's own shapes fade; the shadow and
/// the weapon trail keep theirs. Real time, and it changes nothing in the game's course.
/// </summary>
public sealed class HeroFade : Component
{
    public SightFadeSettings? settings;
    /// <summary>The body whose shapes fade.</summary>
    public SceneObject? body;

    private readonly SightFade _fade = new();
    private HeroController? _hero;

    [NotContent] public float Opacity => _fade.Opacity;

    protected override void OnFirstRun()
    {
        _hero = GetComponent<HeroController>();
        if (body != null) _fade.Collect(body);
    }

    protected override void OnLateUpdate()
    {
        if (settings == null || body == null) return;
        _fade.Step(settings, _fade.Eye(out var eye) && HidesAnEnemyInReach(_fade.Sight, eye));
    }

    private bool HidesAnEnemyInReach(SightLines sight, Vector3 eye)
    {
        var reach = Reach();
        var at = Transform.Position;
        var enemies = EnemyRegistry.All;
        var frozen = false;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || e.IsDead || !e.Object.ActiveInHierarchy || !e.Object.CompareTag("Enemy")) continue;
            var d = e.Transform.Position - at;
            if (d.X * d.X + d.Z * d.Z > reach * reach || e.GetComponent<BoxCollider>() is not { } box) continue;
            if (!frozen) sight.Freeze();
            frozen = true;
            if (sight.Hides(eye, box, settings!.MaxHidden)) return true;
        }
        return false;
    }

    // The farthest any of the hero's swipes strikes now, his reach boosts included.
    private float Reach()
    {
        var farthest = settings!.Reach;
        var stats = _hero?.Params;
        if (stats == null) return farthest;
        var boost = stats.GetDistance();
        foreach (var swipe in stats.Profile.swapeSetting)
        foreach (var road in swipe.Settings)
            farthest = MathF.Max(farthest, road.AttackDistance * boost);
        return farthest;
    }
}
