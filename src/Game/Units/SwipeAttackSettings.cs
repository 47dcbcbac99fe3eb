namespace Game.Units;

/// <summary>The hero's attack for one swipe direction: cool-down, animation speed, stun and the paths it reaches.</summary>
public sealed class SwipeAttackSettings
{
    /// <summary>One reached enemy path: its damage factor and its reach before any reach boost.</summary>
    public sealed class PathSetting
    {
        public string PathName = "";
        public float Damage = 1f;
        public float AttackDistance;
    }

    public SwipeType SwipeType;
    /// <summary>Seconds after this attack starts before the next one may start.</summary>
    public float CoolDown;
    public float SpeedAttack = 1f;
    public bool IsStun;
    public List<PathSetting> Settings = new();
    /// <summary>Name of the attack's particle effect in content/effects.</summary>
    public string? ParticleAttack;
    public DeathHitDirection? DeathHitDirection;
}
