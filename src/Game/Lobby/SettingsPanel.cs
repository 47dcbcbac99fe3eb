using System.Globalization;
using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's settings: a corner button opens a panel with the effects' and the music's volumes, fullscreen and the frame-rate readout.</summary>
public sealed class SettingsPanel : Component
{
    public UIButton? openButton;
    public SceneObject? panel;
    public UIButton? closeButton;
    public UISlider? volumeSlider;
    public UIText? volumeValue;
    public UISlider? musicSlider;
    public UIText? musicValue;
    public UIButton? fullscreenButton;
    public UIText? fullscreenLabel;
    public UIButton? frameRateButton;
    public UIText? frameRateLabel;
    public string onText = "ON";
    public string offText = "OFF";
    /// <summary>The volume readout; {0} is the percentage.</summary>
    public string volumeFormat = "{0}%";

    private PlayerPreferences? _prefs;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnFirstRun()
    {
        _prefs = PlayerPreferences.Instance;
        if (openButton != null) openButton.OnClick += Open;
        if (closeButton != null) closeButton.OnClick += Close;
        if (fullscreenButton != null) fullscreenButton.OnClick += ToggleFullscreen;
        if (frameRateButton != null) frameRateButton.OnClick += ToggleFrameRate;
        if (volumeSlider != null) volumeSlider.OnValueChanged += SetVolume;
        if (musicSlider != null) musicSlider.OnValueChanged += SetMusicVolume;
        if (_prefs != null) _prefs.OnChanged += Refresh;
        panel?.SetActive(false);
        // Without the start scene's preferences there is nothing to set.
        if (_prefs == null) openButton?.Object.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // Escape backs out of the panel, as it does out of other screens.
        if (IsOpen && Input.GetKeyDown(Key.Escape)) Close();
    }

    protected override void OnDestroyed()
    {
        _prefs?.Flush();
        if (openButton != null) openButton.OnClick -= Open;
        if (closeButton != null) closeButton.OnClick -= Close;
        if (fullscreenButton != null) fullscreenButton.OnClick -= ToggleFullscreen;
        if (frameRateButton != null) frameRateButton.OnClick -= ToggleFrameRate;
        if (volumeSlider != null) volumeSlider.OnValueChanged -= SetVolume;
        if (musicSlider != null) musicSlider.OnValueChanged -= SetMusicVolume;
        if (_prefs != null) _prefs.OnChanged -= Refresh;
    }

    public void Open()
    {
        Refresh();
        panel?.SetActive(true);
    }

    public void Close()
    {
        panel?.SetActive(false);
        _prefs?.Flush();
    }

    private void SetVolume(float value) => _prefs?.SetVolume(value);

    private void SetMusicVolume(float value) => _prefs?.SetMusicVolume(value);

    private void ToggleFullscreen()
    {
        if (_prefs != null) _prefs.SetFullscreen(!_prefs.Fullscreen);
    }

    private void ToggleFrameRate()
    {
        if (_prefs != null) _prefs.SetShowFrameRate(!_prefs.ShowFrameRate);
    }

    private void Refresh()
    {
        if (_prefs == null) return;
        volumeSlider?.SetValueWithoutNotify(_prefs.Volume);
        if (volumeValue != null) volumeValue.Text = Percent(_prefs.Volume);
        musicSlider?.SetValueWithoutNotify(_prefs.MusicVolume);
        if (musicValue != null) musicValue.Text = Percent(_prefs.MusicVolume);
        if (fullscreenLabel != null) fullscreenLabel.Text = _prefs.Fullscreen ? onText : offText;
        if (frameRateLabel != null) frameRateLabel.Text = _prefs.ShowFrameRate ? onText : offText;
    }

    private string Percent(float volume) => string.Format(CultureInfo.InvariantCulture, volumeFormat, (int)MathF.Round(volume * 100f));
}
