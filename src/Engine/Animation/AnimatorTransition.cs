namespace Engine.Animation;

/// <summary>
/// A switch to another state of the same layer: at a normalized exit time, on a trigger, or
/// (both given) at the first moment after the exit time while the trigger is set.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int target, float? exitTime, string? trigger, int triggerIndex)
    {
        Target = target;
        ExitTime = exitTime;
        Trigger = trigger;
        TriggerIndex = triggerIndex;
    }

    /// <summary>Index of the target state in its layer.</summary>
    public int Target { get; }
    /// <summary>Normalized time of the source state (1 = the end of its clip's first pass).</summary>
    public float? ExitTime { get; }
    public string? Trigger { get; }
    /// <summary>Index into <see cref="AnimatorController.Triggers"/>, or -1.</summary>
    public int TriggerIndex { get; }
}
