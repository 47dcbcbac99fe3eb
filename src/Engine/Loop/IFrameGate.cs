using Engine.Controls;

namespace Engine.Loop;

/// <summary>
/// Decides how many world frames one host frame runs while a recording is watched: none while paused, several
/// when sped up. It reads the host's own input, before a playback puts the recorded input in its place.
/// </summary>
public interface IFrameGate
{
    /// <summary>The world frames this host frame runs; called once per host frame, before the first of them.</summary>
    int FramesNow(InputState hostInput);

    /// <summary>How long this host frame lasts in real seconds (the recorded times of its frames, sped up); null for the host's own rate.</summary>
    float? HostFrameSeconds { get; }
}
