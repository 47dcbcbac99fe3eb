using Engine.Content;

namespace Game.Units;

/// <summary>A unit's designer-made stats; the code only reads them (the hero catalogue alone writes MaxHP).</summary>
public class UnitParam : ConfigAsset
{
    public int MaxHP;
    public float AttackDistance;
    public float Damage;
    public float CoolDown;
    public float SpeedAttack = 1f;
    public float TimeRegeneration;
    public float Regeneration;
}
