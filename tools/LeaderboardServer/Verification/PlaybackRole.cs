using System.Diagnostics;
using System.Text.Json;
using Game.App.Replay;

namespace LeaderboardServer.Verification;

/// <summary>
/// --role playback: the child process a verifier plays replays in, one at a time. Each line in is a replay's
/// base64; each line out its verdict as JSON. The process's memory cap (set by its parent) bounds every playback.
/// </summary>
public static class PlaybackRole
{
    public const string VerdictPrefix = "verdict ";
    public const string TimeVariable = "LEADERBOARD_PLAYBACK_SECONDS";

    /// <summary>The wall time a playback of a run <paramref name="recordedSeconds"/> long may take: in proportion, never over the cap.</summary>
    public static TimeSpan Budget(ServerOptions options, double recordedSeconds) =>
        TimeSpan.FromSeconds(Math.Min(options.PlaybackTime.TotalSeconds, options.PlaybackBase.TotalSeconds + options.PlaybackPerRecordedSecond * recordedSeconds));

    public static int Run(ServerOptions options)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(TimeVariable), out var seconds) && seconds > 0)
            options = options with { PlaybackTime = TimeSpan.FromSeconds(seconds) };
        var content = options.ContentDirectory ?? Engine.Content.ContentPaths.FindContentDirectory();
        var input = Console.In;
        var output = Console.Out;
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            ReplayVerdict verdict;
            var data = Path.Combine(Path.GetTempPath(), "leaderboard-playback-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(data);
                var bytes = Convert.FromBase64String(line);
                var watch = Stopwatch.StartNew();
                verdict = ReplayVerification.Verify(bytes, content, data, recorded => watch.Elapsed > Budget(options, recorded));
            }
            catch (FormatException) { verdict = ReplayVerdict.Refused("the replay is not base64"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                verdict = ReplayVerdict.Refused("the playback's folder: " + e.Message);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            output.WriteLine(VerdictPrefix + JsonSerializer.Serialize(verdict));
            output.Flush();
        }
        return 0;
    }
}
