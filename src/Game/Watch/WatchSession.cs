using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Controls;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Replay;
using Engine.UI;
using Game.App.Replay;

namespace Game.Watch;

/// <summary>
/// A recorded run watched in the window: the battle plays back at the recorded speed under a bar with a banner
/// ("WATCHING nickname — score"), pause, 1×, 2×, 4× and EXIT. The bar's buttons read the player's own pointer and
/// keys before the playback puts the recorded input in their place, so no recorded tap can press them and they
/// take none from the battle. While it plays, nothing of the player's game is saved or sent (<see cref="WatchIsolation"/>).
/// </summary>
public sealed class WatchSession : Component, IFrameGate
{
    public const string TemplateName = "WatchBar";

    public UIText? banner;
    public UIText? message;
    public SceneObject? messageBox;
    public SceneObject? pauseButton;
    public UIText? pauseLabel;
    public List<SceneObject> speedButtons = new();
    public List<int> speeds = new();
    public SceneObject? exitButton;
    /// <summary>{0} the nickname, {1} the score.</summary>
    public string bannerFormat = "WATCHING {0} — {1}";
    public string pauseText = "II";
    public string playText = "PLAY";
    public string endText = "End of the run.";
    /// <summary>{0} what differed.</summary>
    public string divergedText = "This recording stopped matching the game: {0}";
    public Color speedOn = new(232, 150, 46, 255);
    public Color speedOff = new(42, 54, 86, 255);

    private World _world = null!;
    private ReplayFile _file = null!;
    private BattlePlayback _playback = null!;
    private WatchIsolation? _isolation;
    private Action? _exit;
    private int _speed = 1;
    private bool _paused;
    private bool _held;
    private Vector2 _pressAt;
    private bool _spaceHeld, _escapeHeld;
    private int _waited;
    // Recorded seconds owed to the screen: real time times the speed, spent a recorded frame at a time.
    private float _owed;
    /// <summary>Past this many recorded frames in one shown frame, a slow window plays slower instead of falling behind.</summary>
    private const int MostFramesPerShownFrame = 16;
    // Float sums of frame times drift; a frame this close to due is due.
    private const float Slack = 1e-4f;
    private readonly List<UIImage?> _speedBacks = new();

    /// <summary>The watch under way, if any: battle code that writes the player's things asks this.</summary>
    public static WatchSession? Active { get; private set; }

    /// <summary>How the latest watch's playback ended (null when it was left before its end), and the frames it played.</summary>
    public static ReplayOutcome? LastOutcome { get; private set; }
    public static int LastFramesPlayed { get; private set; }

    [ResetStatics]
    private static void ResetStatics()
    {
        Active = null;
        LastOutcome = null;
        LastFramesPlayed = 0;
    }

    /// <summary>How the playback ended: matched to its last frame, or stopped; null while it plays.</summary>
    [NotContent] public ReplayOutcome? Outcome { get; private set; }
    [NotContent] public int Speed => _speed;
    [NotContent] public bool Paused => _paused;
    [NotContent] public bool Exited { get; private set; }
    [NotContent] public string Title { get; private set; } = "";
    [NotContent] public int FramesPlayed => _playback.Player?.FramesPlayed ?? 0;

    /// <summary>
    /// Starts watching <paramref name="file"/> (already checked to be this game's): the player's state is taken
    /// aside, the recorded battle's scene opens, and <paramref name="exit"/> runs once EXIT has put everything back.
    /// </summary>
    public static WatchSession Begin(World world, ReplayFile file, string nickname, long score, Action exit)
    {
        Active?.Exit();
        var isolation = WatchIsolation.Take(world);
        var playback = new SceneObject(world, "BattlePlayback").AddComponent<BattlePlayback>();
        playback.Play(file);
        var root = world.Content.LoadTemplate(TemplateName).Instantiate(world, null, null, null);
        root.KeepAcrossScenes();
        var session = root.GetComponent<WatchSession>() ?? throw new InvalidDataException($"the template '{TemplateName}' has no WatchSession");
        session.Start(world, file, playback, isolation, nickname, score, exit);
        world.Scenes.LoadAsync(file.Header.Scene);
        return session;
    }

    /// <summary>The best score a recording reaches: what its banner names when no board says it.</summary>
    public static long RecordedScore(ReplayFile file)
    {
        var column = file.Header.DigestLabels.IndexOf(ReplayVerification.ScoreLabel);
        long best = 0;
        if (column < 0) return best;
        foreach (var digest in file.Digests) best = Math.Max(best, digest[column]);
        return best;
    }

    private void Start(World world, ReplayFile file, BattlePlayback playback, WatchIsolation isolation, string nickname, long score, Action exit)
    {
        _world = world;
        _file = file;
        _playback = playback;
        _isolation = isolation;
        _exit = exit;
        Active = this;
        LastOutcome = null;
        // A name from a file on disk can be of any length; the board's are at most 32 characters.
        Title = string.Format(CultureInfo.InvariantCulture, bannerFormat, LogText.Clip(nickname, 40), score);
        if (banner != null) banner.Text = Title;
        foreach (var button in speedButtons) _speedBacks.Add(button?.GetComponent<UIImage>());
        ShowControls();
        world.Gate = this;
        world.Log.Write($"Watch: {Title} ('{file.Header.Scene}', {file.Frames.Count} frames)");
    }

    public int FramesNow(InputState hostInput, float realDelta)
    {
        ReadControls(hostInput);
        if (Exited) return 1;
        var player = _playback.Player;
        if (Outcome == null)
        {
            if (_playback.Problem is { } problem) End(ReplayRun.Stop(player, "Replay: " + problem));
            else if (_world.FatalError != null) End(ReplayRun.Stop(player, _world.FatalError));
            else if (player == null || !player.Started)
            {
                // The recorded scene is still opening: frames run at the host's own pace.
                if (++_waited <= ReplayRun.OpenFrameLimit) return 1;
                End(ReplayRun.Stop(player, "replay: the recorded battle's scene never opened"));
            }
            else if (player.Divergence != null) End(ReplayRun.Stop(player, player.Divergence));
            else if (player.AtEnd)
                End(player.Finish()
                    ? new ReplayOutcome(true, $"replay matched: {player.FramesPlayed} frames played as recorded", player.FramesPlayed, player.DescribeState())
                    : ReplayRun.Stop(player, player.Divergence ?? "replay ended early"));
        }
        if (Outcome != null || _paused)
        {
            _owed = 0;
            return 0;
        }
        // Each recorded frame lasts as long as it did when it was recorded, divided by the speed.
        _owed += (realDelta > 0 ? realDelta : 0) * _speed;
        var next = player!.FramesPlayed;
        var frames = 0;
        while (frames < MostFramesPerShownFrame && next + frames < _file.Frames.Count && _owed + Slack >= _file.Frames[next + frames].Delta)
            _owed -= _file.Frames[next + frames++].Delta;
        if (frames == MostFramesPerShownFrame) _owed = 0;
        return frames;
    }

    /// <summary>Puts the player's game back as it was, then leaves the way the caller asked.</summary>
    public void Exit()
    {
        if (Exited) return;
        Exited = true;
        LastFramesPlayed = _playback.Player?.FramesPlayed ?? 0;
        if (_world.Gate == this) _world.Gate = null;
        // At once: the next frame must not get the recorded input any more.
        if (_playback.Player != null) _world.RemoveFrameHook(_playback.Player);
        Instances.Destroy(_playback.Object);
        Instances.Destroy(Object);
        // A scene the watched battle asked for (its end panel's buttons, as recorded) must not open after EXIT.
        _world.Scenes.CancelPending();
        _isolation?.Restore();
        _isolation = null;
        if (Active == this) Active = null;
        _world.Log.Write($"Watch: left after {_playback.Player?.FramesPlayed ?? 0} of {_file.Frames.Count} frames");
        _exit?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // A world that ends while watching leaves nothing of the watch behind in the player's state.
        if (!Exited)
        {
            Exited = true;
            if (_world?.Gate == this) _world.Gate = null;
            _isolation?.Restore();
        }
        if (Active == this) Active = null;
    }

    private void End(ReplayOutcome outcome)
    {
        Outcome = outcome;
        LastOutcome = outcome;
        _world.Log.Write($"Watch: {outcome.Message}");
        ShowMessage(outcome.Matched ? endText : string.Format(CultureInfo.InvariantCulture, divergedText, outcome.Message));
        ShowControls();
    }

    private void ReadControls(InputState input)
    {
        // Edges come from the held state the host just filled: the playback's recorded edges never reach here.
        var touching = input.TouchCount > 0;
        var held = input.GetMouseButton(0) || touching && input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        var at = touching ? input.GetTouch(0).Position : input.PointerPosition;
        if (held && !_held) _pressAt = at;
        if (!held && _held) Press(ButtonAt(_pressAt), ButtonAt(at));
        _held = held;

        var space = input.GetKey(Key.Space);
        if (space && !_spaceHeld) TogglePause();
        _spaceHeld = space;
        var escape = input.GetKey(Key.Escape);
        if (escape && !_escapeHeld) Exit();
        _escapeHeld = escape;
    }

    private void Press(SceneObject? pressed, SceneObject? released)
    {
        if (pressed == null || !ReferenceEquals(pressed, released) || Exited) return;
        if (ReferenceEquals(pressed, exitButton)) Exit();
        else if (ReferenceEquals(pressed, pauseButton)) TogglePause();
        else
            for (var i = 0; i < speedButtons.Count && i < speeds.Count; i++)
                if (ReferenceEquals(pressed, speedButtons[i])) SetSpeed(speeds[i]);
    }

    public void TogglePause()
    {
        _paused = !_paused;
        ShowControls();
    }

    public void SetSpeed(int speed)
    {
        _speed = Math.Max(1, speed);
        _paused = false;
        ShowControls();
    }

    private SceneObject? ButtonAt(Vector2 point)
    {
        if (Hit(exitButton, point)) return exitButton;
        if (Hit(pauseButton, point)) return pauseButton;
        for (var i = 0; i < speedButtons.Count; i++)
            if (Hit(speedButtons[i], point)) return speedButtons[i];
        return null;
    }

    private bool Hit(SceneObject? button, Vector2 point) =>
        button != null && button.ActiveInHierarchy &&
        _world.GetSystem<UiSystem>().TryGetWindowRect(button, out var rect) && rect.Contains(point);

    private void ShowControls()
    {
        if (pauseLabel != null) pauseLabel.Text = _paused || Outcome != null ? playText : pauseText;
        for (var i = 0; i < _speedBacks.Count && i < speeds.Count; i++)
            if (_speedBacks[i] is { } back) back.Color = speeds[i] == _speed && !_paused && Outcome == null ? speedOn : speedOff;
    }

    private void ShowMessage(string text)
    {
        if (message != null) message.Text = text;
        messageBox?.SetActive(text.Length > 0);
    }
}
