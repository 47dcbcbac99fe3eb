using Engine.Controls;

namespace Engine.Loop;

/// <summary>
/// Sees each frame's input and frame time at the one point where the host (and any scripted feeder)
/// has handed them over and nothing has read them yet: a replay records them there, or puts recorded ones back.
/// </summary>
public interface IFrameHook
{
    /// <summary>Returns the real frame time this frame runs with.</summary>
    float BeforeFrame(float realDelta, InputState input);
}
