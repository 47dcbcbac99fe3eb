namespace Engine.Animation;

public sealed class AnimatorState
{
    internal AnimatorState(string layerName, string name, AnimationClip clip, float speed, AnimatorTransition[] transitions)
    {
        Name = name;
        FullPath = layerName + "." + name;
        FullPathHash = Animator.StringToHash(FullPath);
        ShortNameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        TransitionArray = transitions;
    }

    public string Name { get; }
    /// <summary>"Layer.State", e.g. "Base Layer.Run".</summary>
    public string FullPath { get; }
    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; }
    /// <summary>Checked in order; the earliest that applies in a frame is taken.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal readonly AnimatorTransition[] TransitionArray;

    public override string ToString() => FullPath;
}
