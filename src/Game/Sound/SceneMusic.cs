using Engine;
using Engine.Objects;
using Game.Endless;

namespace Game.Sound;

/// <summary>The theme of a scene: it crossfades in when the scene opens (an endless run has its own theme).</summary>
public sealed class SceneMusic : Component
{
    public string? theme;
    /// <summary>Played in place of <see cref="theme"/> when the battle is an endless run; empty keeps the theme.</summary>
    public string? endlessTheme;

    protected override void OnCreate() =>
        Audio.PlayMusic(Game.App.Startup.LaunchOptions.MusicTheme ?? (EndlessRun.Active && !string.IsNullOrEmpty(endlessTheme) ? endlessTheme : theme));
}
