using System.Diagnostics;
using Engine.Hosting;
using Game.App.Startup;
using Game.App.Scenes;
using Game.App.Analytics;
using Game.App.Autoplay;
using Game.App.Replay;
using Game.App.DebugTools;
using Game.Battle;

namespace Reliability;

/// <summary>
/// The bot plays level after level in one process, headless, the way `--headless --autoplay` does: each
/// level ends won or lost, the panels' buttons go on or retry, and every line the game logs is watched
/// for an exception.
/// </summary>
public sealed class Soak
{
    public const string BattleScene = "LevelVillage";

    // A level the bot neither wins nor loses in this much game time counts as stuck.
    private const double MaxGameSecondsPerLevel = 900;

    public List<SoakLevel> Levels { get; } = new();
    public List<string> ExceptionLines { get; } = new();
    public string? Stuck { get; private set; }

    public void Run(string dataDir, int levels, int seed, Action<SoakLevel>? progress = null)
    {
        using var host = GameHost.Create(dataDir, seed);
        var world = host.World;
        // The host's creation reset the launch flags; set them as the headless runner does.
        LaunchOptions.StartScene = BattleScene;
        LaunchOptions.Autoplay = true;
        world.Log.LineWritten += line =>
        {
            if (IsException(line) && ExceptionLines.Count < 20) ExceptionLines.Add(line);
        };
        CoreLoopGame? watched = null;
        var ended = (bool?)null;
        world.Scenes.LoadNow("Start");
        var wall = Stopwatch.StartNew();
        var levelStart = world.Clock.Time;
        while (Levels.Count < levels)
        {
            host.Frame();
            if (world.FatalError != null)
            {
                Stuck = "the game stopped: " + world.FatalError;
                return;
            }
            if (CoreLoopGame.Instance is { } loop && !ReferenceEquals(loop, watched))
            {
                watched = loop;
                loop.OnWin += () => ended = true;
                loop.OnLose += () => ended = false;
            }
            if (ended is { } won)
            {
                ended = null;
                var level = new SoakLevel(Levels.Count + 1, won, world.Clock.Time - levelStart, GC.GetTotalMemory(forceFullCollection: true), wall.Elapsed.TotalSeconds);
                Levels.Add(level);
                progress?.Invoke(level);
                levelStart = world.Clock.Time;
            }
            else if (world.Clock.Time - levelStart > MaxGameSecondsPerLevel)
            {
                Stuck = $"level {Levels.Count + 1} did not end within {MaxGameSecondsPerLevel} s of game time";
                return;
            }
        }
        host.Quit();
    }

    /// <summary>The loop logs an exception thrown by a component with its stack; nothing else the game logs names one.</summary>
    public static bool IsException(string line) =>
        line.Contains("Exception", StringComparison.Ordinal) || line.StartsWith("Tap failed", StringComparison.Ordinal);

    /// <summary>How far the heap after the last level is from the heap after the given one, as a fraction.</summary>
    public double HeapGrowthSince(int level) => (double)Levels[^1].HeapBytes / Levels[level - 1].HeapBytes - 1;
}
