using Engine;
using Engine.Objects;
using Engine.Sound;
using Engine.UI;

namespace Game.Sound;

/// <summary>
/// Installs the sound bank and the music's settings for the whole run and clicks for every interface button. Perk buttons stay
/// quiet here: a perk sounds when it fires, and a press during its cool-down makes no sound at all.
/// </summary>
public sealed class InterfaceSounds : Component
{
    public SoundBank? bank;
    public Engine.Sound.Music.MusicSettings? music;
    public string? tapCue;

    private UiSystem? _ui;

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        var audio = Object.World.GetSystem<AudioSystem>();
        if (music != null) audio.UseMusicSettings(music);
        if (bank != null) audio.UseBank(bank);
        _ui = Object.World.GetSystem<UiSystem>();
        _ui.ButtonClicked += HandleClick;
    }

    protected override void OnDestroyed()
    {
        if (_ui != null) _ui.ButtonClicked -= HandleClick;
    }

    private void HandleClick(UIButton button)
    {
        if (string.IsNullOrEmpty(tapCue) || button.GetComponent<ButtonPerk>() != null) return;
        Audio.Play(tapCue);
    }
}
