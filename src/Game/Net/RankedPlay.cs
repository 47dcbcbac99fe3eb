using Game.Battle;

namespace Game.Net;

/// <summary>Whether the run now being played may be ranked: only a run the player plays, with no debug option, in a scene of the game.</summary>
public static class RankedPlay
{
    public const string PracticeText = "PRACTICE — not ranked";

    /// <summary>Why a score of this run is never sent; null when it may be.</summary>
    public static string? PracticeReason(string scene)
    {
        if (LaunchOptions.Replay != null) return "it is a playback of a recording";
        if (LaunchOptions.DebugKill) return "the debug option --debug-kill is on";
        if (LaunchOptions.DebugPaths) return "the debug option --debug-paths is on";
        if (LaunchOptions.DebugPerks) return "the debug option --debug-perks is on";
        // The server cannot tell a bot from a person, so the game's own bot never asks.
        if (LaunchOptions.Autoplay) return "the game plays itself (--autoplay)";
        if (scene == BattleScenes.Test) return $"'{scene}' is a test scene";
        return null;
    }
}
