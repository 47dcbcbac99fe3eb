/*
 * Decides, once per frame, whether a playback goes on, by polling the player held by
 * BattlePlayback and the world's failure and quit flags. ReplayRun.Play calls Check before each
 * frame and stops at the first non-null outcome.
 */
using Engine.Loop;

namespace Game.App.Replay;

/// <summary>Asked before each frame of a playback: null while it should go on, else how it ended.</summary>
public sealed class ReplayWatch(World world)
{
    /// <summary>
    /// Counts checks made while no player exists or its battle hasn't started; both waits share the
    /// one OpenFrameLimit.
    /// </summary>
    private int _waited;

    public ReplayOutcome? Check()
    {
        var player = BattlePlayback.Instance?.Player;
        if (world.FatalError != null) return ReplayRun.Stop(player, world.FatalError);
        if (player != null)
        {
            if (player.AtEnd)
            {
                return player.Finish()
                    ? new ReplayOutcome(true, $"replay matched: {player.FramesPlayed} frames played as recorded", player.FramesPlayed, player.DescribeState())
                    : ReplayRun.Stop(player, player.Divergence ?? "replay ended early");
            }
            if (player.Divergence != null) return ReplayRun.Stop(player, player.Divergence);
            if (!player.Started && ++_waited > ReplayRun.OpenFrameLimit) return ReplayRun.Stop(player, "replay: the recorded battle's scene never opened");
        }
        else if (++_waited > ReplayRun.OpenFrameLimit) return ReplayRun.Stop(null, "replay: the playback never started");
        // Tested last, so a quit requested on the final frame still yields the result of Finish
        // above.
        if (world.QuitRequested) return ReplayRun.Stop(player, $"replay: the game quit after {player?.FramesPlayed ?? 0} of the recorded frames");
        return null;
    }
}
