using Engine.Platform;

namespace Game.Feedback;

/// <summary>
/// How strongly the screen shakes, flashes and holds still on a kill, 0 (off) to 1 (full): the player's
/// preferences set them. The shake (it moves the camera that taps are cast from) and the hit-stop (it holds
/// the battle's time) go into every recording, and a playback plays with the recorded ones.
/// </summary>
public static class Comfort
{
    public static float Shake { get; set; } = 1f;
    public static float Flashes { get; set; } = 1f;
    public static float HitStop { get; set; } = 1f;

    [ResetStatics]
    private static void ResetStatics() => Shake = Flashes = HitStop = 1f;

    /// <summary>A level read from a record or a file: 0 to 1, anything else full.</summary>
    public static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
