using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// A combo milestone bursts: the count swells and glows, a burst of particles leaves the hero and the
/// milestone's cue sounds. Driven by the counter's milestone event, in real time so it never hangs over a
/// slowed battle.
/// </summary>
public sealed class ComboBurst : Component
{
    public ComboCounter? counter;
    public UIText? label;
    /// <summary>The burst of particles, moved to the hero's chest when it plays.</summary>
    public ParticleEffect? burst;
    public string? cue;
    /// <summary>How large the count swells, as a multiple of its size.</summary>
    public float popScale = 1.7f;
    public float popSeconds = 0.45f;
    public Color glowColor = Color.White;
    public float burstHeight = 1.3f;

    private Color _own;
    private float _left;

    [Engine.Content.NotContent] public int Bursts { get; private set; }

    protected override void OnFirstRun()
    {
        counter ??= GetComponent<ComboCounter>();
        if (label != null) _own = label.Color;
        if (counter != null) counter.OnMilestone += HandleMilestone;
    }

    protected override void OnDestroyed()
    {
        if (counter != null) counter.OnMilestone -= HandleMilestone;
    }

    private void HandleMilestone(int count)
    {
        Bursts++;
        _left = popSeconds;
        if (!string.IsNullOrEmpty(cue)) Audio.Play(cue);
        if (burst == null) return;
        var hero = Instances.FindWithTag("Player");
        if (hero != null) burst.Transform.Position = hero.Transform.Position + Vector3.UnitY * burstHeight;
        burst.Stop();
        burst.Play();
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f || label == null) return;
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        var k = _left / popSeconds;
        // Up at once, then eased back to its own size and colour.
        var scale = 1f + (popScale - 1f) * k * k;
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);
        label.Color = Color.Lerp(_own, glowColor, k);
    }
}
