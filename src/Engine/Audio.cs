using Engine.Loop;
using Engine.Sound;

namespace Engine;

/// <summary>Sound effects of the current world: cues by name, a master volume.</summary>
public static class Audio
{
    private static AudioSystem S => World.Current.GetSystem<AudioSystem>();
    public static void Play(string cue) => S.Play(cue);
    public static float MasterVolume { get => S.MasterVolume; set => S.MasterVolume = value; }
}
