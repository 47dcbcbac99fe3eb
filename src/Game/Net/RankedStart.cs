using System.Collections;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Engine.Objects;

namespace Game.Net;

/// <summary>
/// Starts an endless or daily run: ranked when the server gives a ticket (its loadout, seed and scene), otherwise a
/// practice endless run with the player's own heroes, which the player is told of before it starts.
/// </summary>
public static class RankedStart
{
    /// <summary>Seconds the practice notice stays before the run opens.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The mode AGAIN asked for, started by the lobby's button of that mode as the lobby opens.</summary>
    public static string? Pending { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Pending = null;

    /// <summary>AGAIN after a ranked run: back to the lobby, whose button of <paramref name="mode"/> asks for a new ticket.</summary>
    public static void Again(string mode)
    {
        Pending = mode;
        RankedRun.End();
        EndlessRun.Stop();
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
    }

    /// <summary>Takes the pending mode when it is <paramref name="mode"/>.</summary>
    public static bool TakePending(string mode)
    {
        if (Pending != mode) return false;
        Pending = null;
        return true;
    }

    /// <summary>Seconds a run opened from the command line waits for its ticket.</summary>
    public const float CommandLineWaitSeconds = 5f;

    /// <param name="host">Runs the wait; its object must live until the run opens.</param>
    /// <param name="notice">Shows the player one line.</param>
    /// <param name="waitHere">Asks for the ticket and waits for it now (the command line) rather than over later frames (a button).</param>
    /// <param name="nameTakenText">The notice when the nickname belongs to another player, "{0}" standing for it; null for the plain practice line.</param>
    public static void Start(Component host, string mode, Action<string> notice, bool waitHere = false, string? nameTakenText = null)
    {
        var world = host.Object.World;
        var client = ScoreSubmitter.Instance?.Client;
        var nick = Core.PlayerSave?.GetUser().NickName;
        RankedRun.End();
        string? offline = client == null || string.IsNullOrEmpty(client.Address) ? "No leaderboard server"
            : !OnlinePlay.IsOn(world) ? "Online play is off"
            : string.IsNullOrEmpty(nick) ? "No nickname"
            // The scene comes with the ticket; the other reasons are known now.
            : RankedPlay.PracticeReason(scene: "") is { } practice ? "Practice: " + practice
            : null;
        if (offline != null)
        {
            Practice(host, notice, offline);
            return;
        }
        // Replace, not Format: the text comes from content and the name from the player.
        var nameTaken = nameTakenText?.Replace("{0}", nick, StringComparison.Ordinal);
        notice("Asking the server for a ranked run…");
        if (waitHere)
        {
            var (ticket, why) = client!.StartRunNow(mode, nick!, TimeSpan.FromSeconds(CommandLineWaitSeconds));
            Open(host, notice, ticket, why, nameTaken);
        }
        else client!.StartRun(mode, nick!, (ticket, why) => Open(host, notice, ticket, why, nameTaken));
    }

    private static void Open(Component host, Action<string> notice, RunTicket? ticket, string why, string? nameTaken)
    {
        if (ticket == null || ticket.Scene == BattleScenes.Test || !BattleScenes.IsBattleScene(host.Object.World.Content, ticket.Scene))
        {
            Practice(host, notice, why, ticket == null && why == ConnectionServer.NameTaken ? nameTaken : null);
            return;
        }
        RankedRun.Begin(ticket);
        host.Object.World.Log.Write($"Leaderboard: a ranked {ticket.Mode} run ({ticket.Hero} at level {ticket.Level}, ticket {LogText.Clip(ticket.Id, 16)})");
        Game.Campaign.LevelChoice.Clear();
        EndlessRun.Start();
        Core.SceneManager.LoadLevelScene(ticket.Scene);
    }

    private static void Practice(Component host, Action<string> notice, string why, string? line = null)
    {
        notice(line ?? why + ": this run is practice, not ranked");
        host.Object.World.Log.Write($"Leaderboard: {why}; the run is practice, not ranked");
        host.StartRoutine(OpenPractice());
    }

    private static IEnumerator OpenPractice()
    {
        yield return new WaitSeconds(NoticeSeconds);
        Game.Campaign.LevelChoice.Clear();
        EndlessRun.Start();
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
    }
}
