namespace Engine.Loop;

/// <summary>Values a routine yields to say what it waits for. Instances are immutable, so they can be cached.</summary>
public abstract class WaitInstruction { }

public sealed class WaitFrame : WaitInstruction
{
    public static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}

public sealed class WaitPhysicsStep : WaitInstruction
{
    public static readonly WaitPhysicsStep Instance = new();
    private WaitPhysicsStep() { }
}

/// <summary>Waits this many seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    public static WaitFrame Frame => WaitFrame.Instance;
    public static WaitPhysicsStep PhysicsStep => WaitPhysicsStep.Instance;
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
