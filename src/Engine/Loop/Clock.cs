namespace Engine.Loop;

/// <summary>Frame time, scaled game time, real time and the physics step.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of scaled game time since the world started.</summary>
    public double Time { get; private set; }
    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game will simulate; longer stalls are cut to this. A constant, so no recording can change it.</summary>
    public const float LongestFrame = 1f / 3f;
    public const int PhysicsStepsPerFrameCap = 8;
    public float MaximumDeltaTime => LongestFrame;
    public int TargetFrameRate { get; set; } = 60;
    public int MaxPhysicsStepsPerFrame => PhysicsStepsPerFrameCap;
    /// <summary>
    /// Scaled seconds not yet simulated: with 0.02 s steps, a 0.05 s frame runs two and leaves
    /// about 0.01 for the next frame.
    /// </summary>
    internal double PhysicsAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public ClockState Capture() => new(DeltaTime, UnscaledDeltaTime, Time, RealTime, FrameCount, PhysicsStepCount,
        FixedDeltaTime, MaximumDeltaTime, TargetFrameRate, MaxPhysicsStepsPerFrame, PhysicsAccumulator, _timeScale);

    /// <summary>Puts the clock back where a recording began; the frame-time and physics-step caps stay the game's own.</summary>
    public void Restore(in ClockState s)
    {
        DeltaTime = s.DeltaTime;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
        Time = s.Time;
        RealTime = s.RealTime;
        FrameCount = s.FrameCount;
        PhysicsStepCount = s.PhysicsStepCount;
        FixedDeltaTime = s.FixedDeltaTime;
        TargetFrameRate = s.TargetFrameRate;
        PhysicsAccumulator = s.PhysicsAccumulator;
        TimeScale = s.TimeScale;
    }

    internal void BeginFrame(float realDelta)
    {
        // Cut before summing, so real time loses the excess too: by default a 2 s stall adds only
        // 1/3 s. MaximumDeltaTime must not be negative, or Math.Clamp throws.
        realDelta = Math.Clamp(realDelta, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        Time += DeltaTime;
        RealTime += realDelta;
        PhysicsAccumulator += DeltaTime;
    }
}
