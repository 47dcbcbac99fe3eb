using System.Globalization;
using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.Platform;

namespace Game.App.Startup;

/// <summary>
/// The player's settings for this machine (the effects' and the music's volumes, fullscreen, the frame-rate readout, the shake, flashes, hit-stop and text size), kept in the
/// key-value store and applied at start-up; F11 toggles fullscreen anywhere. Survives scene changes.
/// </summary>
public sealed class PlayerPreferences : Component
{
    public const string VolumeKey = "Settings.Volume";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string ShowFrameRateKey = "Settings.ShowFrameRate";
    public const string ShakeKey = "Settings.Shake";
    public const string FlashesKey = "Settings.Flashes";
    public const string HitStopKey = "Settings.HitStop";
    public const string TextSizeKey = "Settings.TextSize";

    /// <summary>The volume of a fresh install, 0..1.</summary>
    public float defaultVolume = 0.8f;
    public float defaultMusicVolume = 0.6f;
    public bool defaultShowFrameRate;
    /// <summary>The steps of the shake, the flashes and the hit-stop, full first (1 full, 0 off).</summary>
    public List<float> comfortLevels = new() { 1f, 0.5f, 0f };
    /// <summary>The steps of the text size, normal first.</summary>
    public List<float> textSizes = new() { 1f, 1.15f, 1.3f };

    public static PlayerPreferences? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    /// <summary>Whether the frame-rate readout shows; shown when no preferences are loaded (a bare test scene).</summary>
    public static bool ShowsFrameRate => Instance?.ShowFrameRate ?? true;

    [Engine.Content.NotContent] public Action? OnChanged;

    /// <summary>The sound effects' volume, 0..1.</summary>
    public float Volume { get; private set; }
    public float MusicVolume { get; private set; }
    public bool ShowFrameRate { get; private set; }
    public float Shake { get; private set; } = 1f;
    public float Flashes { get; private set; } = 1f;
    public float HitStop { get; private set; } = 1f;
    public float TextSize { get; private set; } = 1f;
    public bool Fullscreen => Object.World.Window.Fullscreen;

    private KeyValueStore Store => Object.World.KeyValues;
    private bool _volumeDirty;
    private bool _musicDirty;

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Instances.Destroy(this);
            return;
        }
        Instance = this;
        Object.KeepAcrossScenes();
        Volume = ReadVolume(VolumeKey, defaultVolume);
        MusicVolume = ReadVolume(MusicVolumeKey, defaultMusicVolume);
        Audio.MusicVolume = MusicVolume;
        ShowFrameRate = ReadBool(ShowFrameRateKey, defaultShowFrameRate);
        Shake = ReadStep(ShakeKey, comfortLevels);
        Flashes = ReadStep(FlashesKey, comfortLevels);
        HitStop = ReadStep(HitStopKey, comfortLevels);
        TextSize = ReadStep(TextSizeKey, textSizes);
        ApplyComfort();
        Audio.MasterVolume = Volume;
        // Only ever switched on here: a --fullscreen run stays fullscreen whatever was stored.
        if (ReadBool(FullscreenKey, false)) Object.World.Window.Fullscreen = true;
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Flush();
        Instance = null;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F11)) SetFullscreen(!Fullscreen);
    }

    /// <summary>Sets the volume at once; it is stored by <see cref="Flush"/>, so a dragged slider does not write every frame.</summary>
    public void SetVolume(float volume)
    {
        Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Audio.MasterVolume = Volume;
        _volumeDirty = true;
        OnChanged?.Invoke();
    }

    /// <summary>Sets the music's volume at once; stored by <see cref="Flush"/> like the effects'.</summary>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Audio.MusicVolume = MusicVolume;
        _musicDirty = true;
        OnChanged?.Invoke();
    }

    /// <summary>Stores the volumes that changed since the last write.</summary>
    public void Flush()
    {
        if (_volumeDirty) Write(VolumeKey, Volume.ToString("0.###", CultureInfo.InvariantCulture));
        if (_musicDirty) Write(MusicVolumeKey, MusicVolume.ToString("0.###", CultureInfo.InvariantCulture));
        _volumeDirty = _musicDirty = false;
    }

    protected override void OnAppQuit() => Flush();

    /// <summary>The shake's next step (full, low, off, full again); kept at once.</summary>
    public void NextShake() => Next(ShakeKey, Shake, comfortLevels);

    public void NextFlashes() => Next(FlashesKey, Flashes, comfortLevels);

    public void NextHitStop() => Next(HitStopKey, HitStop, comfortLevels);

    public void NextTextSize() => Next(TextSizeKey, TextSize, textSizes);

    /// <summary>Where <paramref name="value"/> stands among <paramref name="steps"/> (the nearest).</summary>
    public static int StepOf(float value, List<float> steps)
    {
        var best = 0;
        for (var i = 1; i < steps.Count; i++)
            if (MathF.Abs(steps[i] - value) < MathF.Abs(steps[best] - value)) best = i;
        return best;
    }

    private void Next(string key, float value, List<float> steps)
    {
        var next = steps.Count == 0 ? value : steps[(StepOf(value, steps) + 1) % steps.Count];
        // Applied before it is stored, so OnChanged listeners read the new level.
        switch (key)
        {
            case ShakeKey: Shake = next; break;
            case FlashesKey: Flashes = next; break;
            case HitStopKey: HitStop = next; break;
            default: TextSize = next; break;
        }
        ApplyComfort();
        Write(key, next.ToString("0.###", CultureInfo.InvariantCulture));
    }

    private void ApplyComfort()
    {
        Game.Feedback.Comfort.Shake = Shake;
        Game.Feedback.Comfort.Flashes = Flashes;
        Game.Feedback.Comfort.HitStop = HitStop;
        Object.World.GetSystem<Engine.UI.UiSystem>().TextScale = TextSize;
    }

    public void SetFullscreen(bool on)
    {
        Object.World.Window.Fullscreen = on;
        Write(FullscreenKey, on ? "true" : "false");
    }

    public void SetShowFrameRate(bool on)
    {
        ShowFrameRate = on;
        Write(ShowFrameRateKey, on ? "true" : "false");
    }

    private void Write(string key, string value)
    {
        // A failed write is the store's to tell (one line, and the save notice); the setting still holds for this run.
        Store.SetString(key, value);
        OnChanged?.Invoke();
    }

    private float ReadVolume(string key, float fallback)
    {
        var text = Store.GetString(key);
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0f and <= 1f) return v;
        Store.Refuse(key, $"'{LogText.Clip(text, 40)}' is not a volume from 0 to 1");
        return fallback;
    }

    // A stored value must be one of the steps (the panel only ever stores those); else the first step.
    private float ReadStep(string key, List<float> steps)
    {
        var fallback = steps.Count > 0 ? steps[0] : 1f;
        var text = Store.GetString(key);
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) &&
            steps.Count > 0 && MathF.Abs(steps[StepOf(v, steps)] - v) < 0.001f)
            return steps[StepOf(v, steps)];
        Store.Refuse(key, $"'{LogText.Clip(text, 40)}' is not one of {string.Join(", ", steps.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture)))}");
        return fallback;
    }

    private bool ReadBool(string key, bool fallback)
    {
        switch (Store.GetString(key))
        {
            case null: return fallback;
            case "true": return true;
            case "false": return false;
            case var other:
                Store.Refuse(key, $"'{LogText.Clip(other, 40)}' is neither true nor false");
                return fallback;
        }
    }
}
