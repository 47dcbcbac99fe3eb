/*
 * Holds one layer's states, its start state and the trigger transitions open from any state, with
 * the public lists as read-only views over the internal arrays.
 */
namespace Engine.Animation;

public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, int index, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Name = name;
        Index = index;
        StateArray = states;
        DefaultState = defaultState;
        AnyStateArray = anyState;
    }

    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => StateArray;
    /// <summary>Index of the state the layer starts in.</summary>
    public int DefaultState { get; }
    /// <summary>Trigger transitions taken from whatever state is current.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    /// <summary>
    /// The constructor keeps the caller's arrays without copying, so a later write to an element
    /// shows through States too.
    /// </summary>
    internal readonly AnimatorState[] StateArray;
    internal readonly AnimatorTransition[] AnyStateArray;

    public override string ToString() => Name;
}
