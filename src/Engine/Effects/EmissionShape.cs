namespace Engine.Effects;

/// <summary>Where particles start and which way they fly.</summary>
public enum EmissionShape
{
    /// <summary>From the effect's position, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEffectSettings.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>Along the effect's forward axis, spread up to <see cref="ParticleEffectSettings.Angle"/> degrees, from a disc of <see cref="ParticleEffectSettings.Radius"/>.</summary>
    Cone,
}
