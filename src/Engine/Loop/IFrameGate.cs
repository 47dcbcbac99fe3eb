using Engine.Controls;

namespace Engine.Loop;

/// <summary>
/// Decides how many world frames one host frame runs while a recording is watched: none while paused, several
/// when sped up. It reads the host's own input, before a playback puts the recorded input in its place.
/// </summary>
public interface IFrameGate
{
    /// <summary>
    /// The world frames this host frame runs, <paramref name="realDelta"/> real seconds after the one before; called
    /// once per host frame, before the first of them.
    /// </summary>
    int FramesNow(InputState hostInput, float realDelta);
}
