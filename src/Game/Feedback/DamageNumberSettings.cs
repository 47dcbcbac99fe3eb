using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>The floating numbers over struck enemies: their look, motion and how many can show at once.</summary>
public sealed class DamageNumberSettings : ConfigAsset
{
    /// <summary>The look of one number: a world-space canvas with a <see cref="DamageNumberLabel"/>.</summary>
    public Template? label;
    /// <summary>Numbers made up front; the oldest one showing is taken again when all are in use.</summary>
    public int PoolSize = 16;
    /// <summary>Seconds of game time a number shows.</summary>
    public float Lifetime = 0.8f;
    /// <summary>World units per second the number rises.</summary>
    public float RiseSpeed = 1.6f;
    /// <summary>Where a number starts, from the enemy's feet.</summary>
    public Vector3 Offset = new(0, 2.9f, 0);
    /// <summary>Sideways step between numbers that follow each other, so a burst of hits stays readable.</summary>
    public float Spread = 0.35f;
    /// <summary>The fraction of its life after which a number fades out.</summary>
    public float FadeFrom = 0.5f;
    public Color Color = new(255, 240, 120);
    public Color KillColor = new(255, 90, 60);
    /// <summary>A killing blow's number is this much larger.</summary>
    public float KillScale = 1.35f;
    /// <summary>A number starts this much larger and settles to its size within <see cref="PopTime"/> seconds.</summary>
    public float PopScale = 1.5f;
    public float PopTime = 0.12f;

    /// <summary>World units a number starts beside its enemy, on the side away from the hero, across the view.</summary>
    public float Outward = 1f;
    /// <summary>A digit's width as a fraction of the label's font size, for the number's box on screen.</summary>
    public float DigitWidth = 0.6f;
    /// <summary>Interface objects (`Root/Child` paths) that no number may cover while they show, like the hint card.</summary>
    public List<string> KeepClearOf = new();
    /// <summary>Window pixels kept free around the hero's body as drawn (his swing included) and those objects.</summary>
    public float ClearPadding = 8f;
    /// <summary>World units a number moves further out per try, and at most, to keep clear of them.</summary>
    public float ClearStep = 0.4f;
    public float MaxClearShift = 8f;
    /// <summary>World units a number may start lower, down its enemy's body, when no place at its height is clear.</summary>
    public float MaxClearDrop = 1.5f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (label == null) return (nameof(label), "must name the number's template");
        if (PoolSize < 1) return (nameof(PoolSize), "must be at least 1");
        if (Lifetime <= 0) return (nameof(Lifetime), "must be above 0");
        if (ClearStep <= 0) return (nameof(ClearStep), "must be above 0");
        if (MaxClearShift < 0) return (nameof(MaxClearShift), "must not be below 0");
        if (MaxClearDrop < 0) return (nameof(MaxClearDrop), "must not be below 0");
        return null;
    }
}
