using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Desktop.Input;
using Desktop.Rendering;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sound;
using Engine.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Runs the game in a Raylib window: real frame time, the frame-rate target from the clock, the Raylib input
/// backend, the renderer, gamepad haptics. Creating a host makes its world current and clears every static.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Swipe Hero";
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;
    private const double WarmUpSeconds = 1.0;

    private readonly RaylibInput _input = new();
    private readonly RaylibSoundOutput _sound = new();
    private readonly GamepadReader _pad = new();
    private readonly LoadTimeTidy _tidy;
    private FrameRenderer? _renderer;
    private RenderScaler? _scaler;
    private int _targetFps = -1;
    private const int FallbackFps = 60;
    private int _refresh;
    private int _refreshCheck;
    private bool _paused;
    // A window that never had the focus (a virtual display without a window manager) is not "switched away from".
    private bool _everFocused;
    private bool _windowOpen;
    private int _minWidth;
    private int _minHeight;
    private bool _lobbyShown;
    private static readonly string LobbySceneName = nameof(Game.App.Scenes.SceneNames.Lobby);

    public DesktopHost(WorldOptions options)
    {
        World = World.Start(options);
        _tidy = new LoadTimeTidy(World);
    }

    public World World { get; }
    public FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window isn't open");

    /// <summary>Opens the window and hands the world its window services; false when no window could be opened.</summary>
    /// <param name="display">What the display said before the window library started: the screen the window is first fitted to.</param>
    /// <param name="fonts">The faces' atlases, when they were started before (they need no window); else made here.</param>
    public bool OpenWindow(bool fullscreen, bool antialias, DisplayProbe display = default, FontSet.Atlases? fonts = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        var software = SoftwareGl.Expected();
        if (antialias && software) World.Log.Write("Renderer: no GPU found, drawing in software: edge smoothing (MSAA) off");
        if (antialias && !software) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var stored = WindowPlacement.Stored(World);
        var (minWidth, minHeight) = MinimumSize();
        // Fitted before it opens: a stored size larger than the screen aborts inside the X library.
        var first = WindowBounds.Initial(stored, display.ScreenWidth, display.ScreenHeight, DefaultWidth, DefaultHeight, minWidth, minHeight);
        Raylib.InitWindow(first.Width, first.Height, Title);
        if (!Raylib.IsWindowReady()) return false;
        _windowOpen = true;
        Raylib.SetWindowMinSize(minWidth, minHeight);
        (_minWidth, _minHeight) = (minWidth, minHeight);
        WindowIcon.Apply(World);
        WindowPlacement.Apply(stored, DefaultWidth, DefaultHeight, minWidth, minHeight);
        World.Window = new RaylibWindow();
        // Escape belongs to the game (back buttons), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        ApplyTargetFps();

        var glName = SoftwareGl.RendererName();
        if (glName != null) World.Log.Write($"Renderer: {glName}");
        if (antialias && !software && SoftwareGl.IsSoftwareName(glName))
            World.Log.Write("Renderer: drawing in software with edge smoothing on; --no-msaa is faster here");

        _renderer = new FrameRenderer(World, fonts);
        _scaler = new RenderScaler(RenderSettings());
        _scaler.Lowered += scale => World.Log.Write($"Render scale lowered to {scale:0.00}: frames ran long");
        _scaler.Raised += scale => World.Log.Write($"Render scale raised to {scale:0.00}: frames are quick again");
        _renderer.RenderScale = _scaler.Scale;
        // The interface lays out with the shipped font's real widths and this window's projection.
        var ui = World.GetSystem<UiSystem>();
        ui.TextMeasure = _renderer.Fonts;
        ui.WorldToScreen = _renderer.Camera.WorldToPointer;
        World.Haptics = new GamepadHaptics();
        OpenAudio();
        World.Input.ScreenSize = WindowSize();
        _renderer.Camera.SetScreenSize(World.Input.ScreenSize);
        return true;
    }

    /// <summary>
    /// Runs frames until the window closes, the game asks to quit or <paramref name="quitAfterSeconds"/> of real
    /// time pass; the last frame is saved to <paramref name="screenshotPath"/> when one is given.
    /// <paramref name="stopBeforeFrame"/>, asked before each frame, ends the run too. The quit is not notified here:
    /// the start-up session does that, as for every run.
    /// While the world has a <see cref="World.Gate"/> (a recording watched), the gate says how many recorded frames each shown frame runs.
    /// With <paramref name="capture"/> every frame steps its fixed time and is saved as a picture.
    /// </summary>
    public void Run(float? quitAfterSeconds, string? screenshotPath, Func<bool>? stopBeforeFrame = null, FrameCapture? capture = null)
    {
        var renderer = Renderer;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        long drawn = 0;
        long warmFrames = 0;
        var warmStart = 0.0;
        var lastStart = 0.0;
        while (true)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            // A slow window draws its scene with fewer pixels, a quick one with more again; the first second's set-up does not count.
            if (_scaler != null && frameStart >= WarmUpSeconds && _scaler.AfterFrame(frameStart - lastStart))
                renderer.RenderScale = _scaler.Scale;
            lastStart = frameStart;
            var quitting = Raylib.WindowShouldClose() ||
                           (quitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit) ||
                           (stopBeforeFrame != null && stopBeforeFrame());
            if (!quitting)
            {
                KeepMinimumSize();
                UpdatePause();
                ApplyTargetFps();
                _input.Fill(World.Input);
                _pad.Fill(World.Input);
                renderer.Camera.SetScreenSize(World.Input.ScreenSize);
                // The first frame drawn would otherwise count the whole start-up as its frame time.
                World.RunHostFrame(capture?.Seconds ?? (drawn == 0 ? 1f / Math.Max(1, _targetFps) : Raylib.GetFrameTime()));
                quitting = World.QuitRequested;
            }
            // The start scene's frame that asks for the first screen shows nothing of it: that screen is built and drawn next.
            if (drawn == 0 && !quitting && World.Scenes.IsLoading)
            {
                NoteLoads(clock);
                frames++;
                continue;
            }
            var shot = quitting ? screenshotPath : capture?.Next();
            if (capture is { Full: true } && shot == null && !quitting && !_captureFullNoted)
            {
                _captureFullNoted = true;
                World.Log.Notice("Frame capture: the most frames one run saves are saved; the rest are not");
            }
            renderer.Draw(WindowSize(), shot);
            drawn++;
            NoteLoads(clock);
            if (World.Scenes.ActiveScene.Name == LobbySceneName)
            {
                if (!_lobbyShown) NoteFirstLobbyFrame();
                else Preload(clock);
            }
            _tidy.AfterFrame();
            frames++;
            // The first second pays for shader and font set-up; the steady rate is counted after it.
            if (warmStart == 0 && clock.Elapsed.TotalSeconds >= WarmUpSeconds) warmStart = clock.Elapsed.TotalSeconds;
            else if (warmStart > 0) warmFrames++;
            if (quitting) break;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var steady = warmStart > 0 && seconds > warmStart ? $", {warmFrames / (seconds - warmStart):0.0} fps after the first second" : "";
        if (_sound.WantsSamples) World.Log.Write($"Audio: {World.GetSystem<AudioSystem>().Played} sounds played");
        World.Log.Notice($"Window closed after {frames} frames in {seconds:0.00} s ({frames / Math.Max(seconds, 1e-3):0.0} fps{steady})");
    }

    private bool _captureFullNoted;

    // Start-up as a player feels it: from the process's start to the lobby on screen.
    private void NoteFirstLobbyFrame()
    {
        _lobbyShown = true;
        using var self = Process.GetCurrentProcess();
        World.Log.Write($"First lobby frame {(DateTime.Now - self.StartTime).TotalSeconds:0.000} s after the process started");
    }

    private double _loadAskedAt = -1;
    private int _loadsTimed;

    // How long a scene takes to reach the screen: from the end of the frame that asked for it to its first frame drawn.
    private void NoteLoads(Stopwatch clock)
    {
        var now = clock.Elapsed.TotalSeconds;
        if (World.Scenes.IsLoading)
        {
            if (_loadAskedAt < 0) _loadAskedAt = now;
            return;
        }
        if (_loadAskedAt < 0) return;
        _loadsTimed++;
        World.Log.Write($"Scene '{World.Scenes.ActiveScene.Name}' on screen {(now - _loadAskedAt) * 1000:0} ms after it was asked for (load {_loadsTimed} of this run)");
        _loadAskedAt = -1;
    }
    private bool _preloaded;

    // While the lobby shows, the content a battle needs is read a little each frame, so the battle opens sooner.
    private void Preload(Stopwatch clock)
    {
        if (_preloaded) return;
        var until = clock.Elapsed.TotalSeconds + PreloadSecondsPerFrame;
        try
        {
            while (clock.Elapsed.TotalSeconds < until)
                if (!World.Content.PreloadNext())
                {
                    _preloaded = true;
                    World.GetSystem<Engine.Physics.PhysicsSystem>().PrepareNext();
                    CodeWarmUp.Start([typeof(World).Assembly, typeof(Game.App.Startup.Core).Assembly, Engine.Physics.PhysicsSystem.LibraryAssembly]);
                    return;
                }
        }
        catch (Engine.Content.ContentException e)
        {
            World.Log.Write($"Preloading content: {e.Message}");
        }
    }

    private const double PreloadSecondsPerFrame = 0.004;


    // The size limit is a hint the window manager may ignore (or there is none): a smaller window is grown back.
    private void KeepMinimumSize()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w >= _minWidth && h >= _minHeight) return;
        Raylib.SetWindowSize(Math.Max(w, _minWidth), Math.Max(h, _minHeight));
    }

    private (int Width, int Height) MinimumSize()
    {
        // A missing file leaves the defaults; a broken one was already refused by the content check.
        WindowLimits limits;
        try { limits = World.Content.LoadAsset<WindowLimits>("WindowLimits"); }
        catch (Engine.Content.ContentException e)
        {
            World.Log.Write($"Window limits: {e.Message}; the defaults apply");
            limits = new WindowLimits();
        }
        return (limits.MinWidth, limits.MinHeight);
    }

    private RenderScaleSettings RenderSettings()
    {
        // A missing file leaves the defaults; a broken one was already refused by the content check.
        try { return World.Content.LoadAsset<RenderScaleSettings>("RenderScale"); }
        catch (Engine.Content.ContentException e)
        {
            World.Log.Write($"Render scale: {e.Message}; the defaults apply");
            return new RenderScaleSettings();
        }
    }

    private void OpenAudio()
    {
        // The window's sounds and music are rendered ahead whenever something hears them (the device, --audio-out).
        var audio = World.GetSystem<AudioSystem>();
        audio.RendersAhead = true;
        if (_sound.Open())
        {
            audio.Output = _sound;
            World.Log.Write("Audio: sounds play through the audio device");
        }
        else World.Log.Notice("Audio: no audio device; the game runs silently");
    }

    private void UpdatePause()
    {
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        var paused = (_everFocused && !focused) || Raylib.IsWindowMinimized();
        if (paused == _paused) return;
        _paused = paused;
        World.Log.Write(paused ? "Window lost focus: pausing" : "Window has focus again: resuming");
        World.NotifyFocus(!paused);
    }

    private void ApplyTargetFps()
    {
        // Every screen is capped, panels and paused battles included: at the monitor's refresh where the
        // platform knows it, else at the game's target, else at 60. The monitor is asked about once a second.
        if (_refreshCheck-- <= 0)
        {
            _refreshCheck = 60;
            _refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        }
        var fps = _refresh > 0 ? _refresh : World.Clock.TargetFrameRate > 0 ? World.Clock.TargetFrameRate : FallbackFps;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
        World.Log.Write($"Frame rate capped at {fps} fps");
    }

    private static Vector2 WindowSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _input.Dispose();
        _tidy.Dispose();
        _sound.Dispose();
        if (_windowOpen)
        {
            WindowPlacement.Save(World);
            Raylib.CloseWindow();
        }
        _windowOpen = false;
        World.Stop();
    }
}
