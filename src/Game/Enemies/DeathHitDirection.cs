using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Enemies;

/// <summary>How attackers throw the body of an enemy they kill: away from them, lifted, optionally turned.</summary>
public sealed class DeathHitDirection : ConfigAsset
{
    /// <summary>Fixed turn about the vertical axis, degrees; positive turns +z towards +x.</summary>
    public float angle;
    public float minRandomAngel;
    public float maxRandomAngel;
    /// <summary>Height of the direction; the horizontal part is the attacker-to-enemy offset, so far enemies fly flatter.</summary>
    public float upStairs = 4f;

    public Vector3 GetDeathDirection(Vector3 attackObject, Vector3 enemyPosition)
    {
        var v = enemyPosition - attackObject;
        var d = new Vector3(v.X, upStairs, v.Z);
        if (angle == 0 && minRandomAngel == 0 && maxRandomAngel == 0) return d;
        var turn = Rand.Range(minRandomAngel, maxRandomAngel) + angle;
        return Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
    }
}
