using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Bonuses;

/// <summary>
/// The arc of a dropped coin or bonus: thrown up and sideways (towards +x and +z) when it is
/// switched on, pulled down by its own gravity, through the ground, until it falls out of the level.
/// </summary>
public sealed class DropBehaviour : DropMarker
{
    // Below this height a drop is out of sight under the level and goes back to the pool.
    private const float FallOutHeight = -10f;

    public float gravity = 20f;
    public float upMove = 8f;
    /// <summary>Largest start speed along each horizontal axis.</summary>
    public float directionStep;
    [NotContent] public Vector3 moveDirection;
    [NotContent] public TapObject? poolTapCoins;

    // Each time the pool hands out a copy that was off; a copy taken again in flight keeps its speed.
    protected override void OnEnable()
    {
        var x = RandomDirection();
        var z = RandomDirection();
        moveDirection = new Vector3(x, upMove, z);
    }

    protected override void OnFirstRun() => poolTapCoins = GetComponent<TapObject>();

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        moveDirection.Y -= gravity * dt;
        Transform.Position += Transform.TransformDirection(moveDirection * dt);
        if (Transform.Position.Y >= FallOutHeight) return;
        if (poolTapCoins != null) poolTapCoins.SwithedActiveObject();
        else Object.SetActive(false);
    }

    public float RandomDirection() => Rand.Range(0f, directionStep);
}
