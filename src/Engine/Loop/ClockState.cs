namespace Engine.Loop;

/// <summary>Every value of the clock at one moment, so a replay can start a battle on the same clock.</summary>
public readonly record struct ClockState(
    float DeltaTime, float UnscaledDeltaTime, double Time, double RealTime, long FrameCount,
    long PhysicsStepCount, float FixedDeltaTime, float MaximumDeltaTime, int TargetFrameRate,
    int MaxPhysicsStepsPerFrame, double PhysicsAccumulator, float TimeScale);
