/*
 * Checks that a DebugLog prints fewer lines when not verbose yet still stores them all.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class QuietConsoleTests
{
    /// <summary>
    /// Shown lines are joined with '|'; the quiet row lacks only the scene and ChangeHero lines.
    /// </summary>
    [Theory]
    [InlineData(false, "Bootstrap ready|Saving the profile failed: disk full|Exception in Hero on 'X': boom|Screenshot not saved: /x")]
    [InlineData(true, "Bootstrap ready|Scene 'Lobby' loaded|ChangeHero|Saving the profile failed: disk full|Exception in Hero on 'X': boom|Screenshot not saved: /x")]
    public void TheQuietConsoleShowsNoticesAndFailuresAndTheLogKeepsEveryLine(bool verbose, string shown)
    {
        var console = new StringWriter();
        var log = new DebugLog(console) { Verbose = verbose };

        log.Notice("Bootstrap ready");
        log.Write("Scene 'Lobby' loaded");
        log.Write("ChangeHero");
        log.Write("Saving the profile failed: disk full");
        log.Write("Exception in Hero on 'X': boom");
        log.Write("Screenshot not saved: /x");

        // Dropping empty entries removes the one after the final line break.
        Assert.Equal(shown.Split('|'), console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The count is 6 in both modes, so Verbose affects the console alone.
        Assert.Equal(6, log.Lines.Count);
    }
}
