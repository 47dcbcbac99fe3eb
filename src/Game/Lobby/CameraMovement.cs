using System.Collections;
using System.Numerics;
using Engine;
using Engine.Loop;
using Engine.Objects;

namespace Game.Lobby;

/// <summary>Glides the lobby camera to a tab's viewpoint at a steady speed, one physics step at a time.</summary>
public sealed class CameraMovement : Component
{
    private const float Arrived = 0.01f;

    /// <summary>Units per second.</summary>
    public float speed = 5f;
    private Transform cameraTransform = null!;
    private Routine? _moving;

    protected override void OnCreate() => cameraTransform = Transform;

    /// <summary>Replaces any glide in progress with one towards <paramref name="point"/>.</summary>
    public void Move(Vector3 point)
    {
        StopRoutine(_moving);
        _moving = StartRoutine(Glide(point));
    }

    private IEnumerator Glide(Vector3 point)
    {
        while (Vector3.Distance(cameraTransform.Position, point) > Arrived)
        {
            cameraTransform.Position = MathUtil.MoveTowards(cameraTransform.Position, point, speed * Time.FixedDeltaTime);
            yield return Wait.PhysicsStep;
        }
        cameraTransform.Position = point;
        _moving = null;
    }
}
