/*
 * Runs the game's entry point three times on one data folder: a forced crash, the next start, and
 * the one after. The crash must leave a single report, the second run must mention it in its log,
 * and the third must not.
 */
using Game.App.Startup;

namespace Launch.Tests;

public class CrashTests
{
    [Fact]
    public void ACrashEndsWithAReportThatTheNextStartNamesOnce()
    {
        var data = Path.Combine(Path.GetTempPath(), "launch-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var stderr = Console.Error;
        try
        {
            var said = new StringWriter();
            Console.SetError(said);
            var code = GameEntry.Run(["--data-dir", data], _ => throw new InvalidOperationException("forced for the test"));
            // Puts the real error stream back before the assertions; the finally block does so
            // again in case Run itself throws.
            Console.SetError(stderr);

            Assert.Equal(GameEntry.CrashExitCode, code);
            var report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
            Assert.Contains("forced for the test", File.ReadAllText(report));
            Assert.Contains($"A crash report is in {report}", said.ToString());

            // The callback would return 1, yet the headless run has to end with 0, so its result
            // doesn't come from the callback.
            Assert.Equal(0, GameEntry.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], _ => 1));
            Assert.Contains($"The last run stopped unexpectedly; its report is {CrashReport.Anonymise(report)}", File.ReadAllText(Path.Combine(data, "log.txt")));

            Assert.Equal(0, GameEntry.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], _ => 1));
            // This holds only if log.txt no longer contains the second run's lines, so each start
            // must begin the log afresh.
            Assert.DoesNotContain("stopped unexpectedly", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally
        {
            Console.SetError(stderr);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
