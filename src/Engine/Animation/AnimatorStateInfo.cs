namespace Engine.Animation;

/// <summary>A snapshot of a layer's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, double time)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.ShortNameHash;
        Length = state.Clip.Length;
        Speed = state.Speed;
        Loop = state.Clip.Loop;
        NormalizedTime = (float)(time / state.Clip.Length);
    }

    /// <summary>Hash of "Layer.State", as <see cref="Animator.StringToHash"/> gives it.</summary>
    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    /// <summary>Seconds of the state's clip.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }
    /// <summary>Passes of the clip so far: 0.5 is half way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }

    /// <summary>True for the state's full path ("Base Layer.Run") or its bare name ("Run").</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }
}
