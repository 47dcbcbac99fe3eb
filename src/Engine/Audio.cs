using Engine.Loop;
using Engine.Sound;

namespace Engine;

/// <summary>Sound of the current world: cues by name, music themes by name, the effects' and the music's volumes.</summary>
public static class Audio
{
    private static AudioSystem S => World.Current.GetSystem<AudioSystem>();
    public static void Play(string cue) => S.Play(cue);
    /// <summary>Crossfades to a theme (null: silence); the theme playing already goes on.</summary>
    public static void PlayMusic(string? theme) => S.PlayMusic(theme);
    public static string? Theme => S.Theme;
    public static float MasterVolume { get => S.MasterVolume; set => S.MasterVolume = value; }
    public static float MusicVolume { get => S.MusicVolume; set => S.MusicVolume = value; }
}
