/*
 * Ties the lobby's settings controls to the shared PlayerPreferences and keeps no setting of its
 * own. Control handlers only call the preferences; Refresh alone writes the sliders and readouts,
 * when the preferences raise OnChanged and just before the panel is shown. Handlers are attached
 * on the first run and detached on destruction in matching pairs, so a new control needs a line in
 * both places. Widget references are optional and checked for null before use.
 */
using System.Globalization;
using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's settings: a corner button opens a panel with the effects' and the music's volumes, the text size, fullscreen, the shake, the flashes, the hit-stop and the frame-rate readout.</summary>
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
    public UIButton? shakeButton;
    public UIText? shakeLabel;
    public UIButton? flashButton;
    public UIText? flashLabel;
    public UIButton? hitStopButton;
    public UIText? hitStopLabel;
    public UIButton? textSizeButton;
    public UIText? textSizeLabel;
    /// <summary>The names of the comfort steps, in the order of the preferences' levels (full first).</summary>
    public List<string> comfortLabels = new() { "FULL", "LOW", "OFF" };
    /// <summary>The names of the text sizes, in the order of the preferences' sizes.</summary>
    public List<string> textSizeLabels = new() { "NORMAL", "LARGE", "LARGEST" };
    public string onText = "ON";
    public string offText = "OFF";
    /// <summary>The volume readout; {0} is the percentage.</summary>
    public string volumeFormat = "{0}%";

    /// <summary>
    /// Fetched once on the first run; when it is null, the handlers and Refresh do nothing.
    /// </summary>
    private PlayerPreferences? _prefs;

    /// <summary>
    /// Read from the panel object itself, so there is no separate flag to keep in step; false when
    /// no panel is assigned.
    /// </summary>
    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnFirstRun()
    {
        _prefs = PlayerPreferences.Instance;
        if (openButton != null) openButton.OnClick += Open;
        if (closeButton != null) closeButton.OnClick += Close;
        if (fullscreenButton != null) fullscreenButton.OnClick += ToggleFullscreen;
        if (frameRateButton != null) frameRateButton.OnClick += ToggleFrameRate;
        if (shakeButton != null) shakeButton.OnClick += NextShake;
        if (flashButton != null) flashButton.OnClick += NextFlashes;
        if (hitStopButton != null) hitStopButton.OnClick += NextHitStop;
        if (textSizeButton != null) textSizeButton.OnClick += NextTextSize;
        if (volumeSlider != null) volumeSlider.OnValueChanged += SetVolume;
        if (musicSlider != null) musicSlider.OnValueChanged += SetMusicVolume;
        // The handlers write no label, so an open panel shows a change only through this event.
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
        // Destruction with the panel still open does not pass through Close, so the preferences
        // are flushed here as well.
        _prefs?.Flush();
        if (openButton != null) openButton.OnClick -= Open;
        if (closeButton != null) closeButton.OnClick -= Close;
        if (fullscreenButton != null) fullscreenButton.OnClick -= ToggleFullscreen;
        if (frameRateButton != null) frameRateButton.OnClick -= ToggleFrameRate;
        if (shakeButton != null) shakeButton.OnClick -= NextShake;
        if (flashButton != null) flashButton.OnClick -= NextFlashes;
        if (hitStopButton != null) hitStopButton.OnClick -= NextHitStop;
        if (textSizeButton != null) textSizeButton.OnClick -= NextTextSize;
        if (volumeSlider != null) volumeSlider.OnValueChanged -= SetVolume;
        if (musicSlider != null) musicSlider.OnValueChanged -= SetMusicVolume;
        if (_prefs != null) _prefs.OnChanged -= Refresh;
    }

    public void Open()
    {
        // Filled before it is shown, because the first run leaves the sliders and labels
        // unwritten.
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
        // The new value is the opposite of the stored preference, not of the label, so the toggle
        // stays right when the setting was changed elsewhere.
        if (_prefs != null) _prefs.SetFullscreen(!_prefs.Fullscreen);
    }

    private void NextShake() => _prefs?.NextShake();

    private void NextFlashes() => _prefs?.NextFlashes();

    private void NextHitStop() => _prefs?.NextHitStop();

    private void NextTextSize() => _prefs?.NextTextSize();

    private void ToggleFrameRate()
    {
        if (_prefs != null) _prefs.SetShowFrameRate(!_prefs.ShowFrameRate);
    }

    private void Refresh()
    {
        if (_prefs == null) return;
        // Setting the slider without notifying keeps this refresh from calling SetVolume again
        // through OnValueChanged.
        volumeSlider?.SetValueWithoutNotify(_prefs.Volume);
        if (volumeValue != null) volumeValue.Text = Percent(_prefs.Volume);
        musicSlider?.SetValueWithoutNotify(_prefs.MusicVolume);
        if (musicValue != null) musicValue.Text = Percent(_prefs.MusicVolume);
        if (fullscreenLabel != null) fullscreenLabel.Text = _prefs.Fullscreen ? onText : offText;
        if (frameRateLabel != null) frameRateLabel.Text = _prefs.ShowFrameRate ? onText : offText;
        // The three comfort settings share one list of levels and one of names, so renaming a step
        // changes all three labels.
        Step(shakeLabel, _prefs.Shake, _prefs.comfortLevels, comfortLabels);
        Step(flashLabel, _prefs.Flashes, _prefs.comfortLevels, comfortLabels);
        Step(hitStopLabel, _prefs.HitStop, _prefs.comfortLevels, comfortLabels);
        Step(textSizeLabel, _prefs.TextSize, _prefs.textSizes, textSizeLabels);
    }

    /// <summary>
    /// Finds the value's index in the steps and shows the name at that index, so both lists must
    /// keep the same order. A step beyond the names shows a percentage instead: index 3 with three
    /// names and a value of 0.5 gives "50%".
    /// </summary>
    private static void Step(UIText? label, float value, List<float> steps, List<string> names)
    {
        if (label == null) return;
        var i = PlayerPreferences.StepOf(value, steps);
        label.Text = i < names.Count ? names[i] : $"{value * 100f:0}%";
    }

    /// <summary>
    /// Rounds to a whole percentage, with exact halves going to the even number: 0.347 gives 35,
    /// while 0.125 gives 12.
    /// </summary>
    private string Percent(float volume) => string.Format(CultureInfo.InvariantCulture, volumeFormat, (int)MathF.Round(volume * 100f));
}
