/*
 * Checks the decisions taken when a start fails: whether to show the failure in a window, what it
 * says and when it closes by itself. It calls the static methods of StartupFailure directly, so no
 * window opens, and feeds its Transcript, which stands in for a writer and keeps a copy of the
 * text. The remaining tests cover SystemRequirements, which judges the system's glibc version and
 * reads a library's headers before the library is loaded.
 */
namespace Launch.Tests;

/// <summary>A start that fails where nobody reads stderr is shown in a window too; the window's system needs are checked first.</summary>
public class StartupFailureTests
{
    /// <summary>
    /// Each row gives the arguments, the exit code, whether stderr is seen, the text written there
    /// and whether a window is expected.
    /// </summary>
    public static TheoryData<string[], int, bool, string, bool> Cases => new()
    {
        // From a menu: nobody reads stderr.
        { [], 1, false, "another copy of the game is using /data", true },
        { ["--data-dir", "/d"], GameEntry.CrashExitCode, false, "Swipe Hero stopped because of an error", true },
        { ["--seed", "x"], GameEntry.UsageExitCode, false, "--seed: not a number", true },
        // A terminal shows it already; a headless run is a script's; a clean end or a silent one shows nothing.
        { [], 1, true, "another copy of the game is using /data", false },
        { ["--headless", "--levels", "3"], 1, false, "content/x.json: broken", false },
        { [], 0, false, "a warning on the way", false },
        { [], 1, false, "  \n", false },
    };

    /// <summary>
    /// A window needs a failing exit code, an unseen stderr, a run that is not headless and text
    /// that is not blank. Each row expecting none breaks just one of these, so a lost condition
    /// makes its own row fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailureIsShownOnlyWhereNoOneReadsStderr(string[] args, int exitCode, bool stderrSeen, string text, bool shown) =>
        Assert.Equal(shown, StartupFailure.Shows(args, exitCode, stderrSeen, text));

    [Fact]
    public void TheTranscriptPassesEverythingOnAndKeepsABoundedCopy()
    {
        var real = new StringWriter();
        var transcript = new StartupFailure.Transcript(real);
        transcript.WriteLine("first line");
        transcript.Write('!');
        // Twice the limit in a single write, so the copy has to cut within one write and not only
        // between writes.
        transcript.Write(new string('x', StartupFailure.MaxChars * 2));

        Assert.StartsWith("first line" + Environment.NewLine + "!", real.ToString());
        Assert.Equal(StartupFailure.MaxChars * 2 + ("first line" + Environment.NewLine + "!").Length, real.ToString().Length);
        Assert.StartsWith("first line" + Environment.NewLine + "!x", transcript.Text);
        // The copy is filled to exactly the limit and, as the line above shows, keeps the
        // beginning and drops the end; the real writer received everything.
        Assert.Equal(StartupFailure.MaxChars, transcript.Text.Length);
    }

    /// <summary>
    /// Both spellings of the option are read, with a space or with an equals sign. A value that is
    /// no number gives null, just as a missing option does.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--quit-after", "8" }, 8.0)]
    [InlineData(new[] { "--quit-after=2.5" }, 2.5)]
    [InlineData(new[] { "--quit-after", "soon" }, null)]
    [InlineData(new string[0], null)]
    public void TheWindowClosesByItselfWhenTheRunWasToldTo(string[] args, double? seconds) =>
        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, StartupFailure.ClosesAfter(args));

    [Fact]
    public void AStartFailureIsHeadedAndACrashSpeaksForItself()
    {
        Assert.StartsWith("Swipe Hero could not start.", StartupFailure.Message(1, "another copy of the game is using /data"));
        // With the crash exit code the text already says what happened, so no heading is added and
        // only the line break at its end is removed.
        Assert.Equal("Swipe Hero stopped because of an error: X", StartupFailure.Message(GameEntry.CrashExitCode, "Swipe Hero stopped because of an error: X\n"));
    }

    /// <summary>
    /// The limit lies between 2.34, which is refused, and 2.35, which passes. A third part as in
    /// 2.40.9000 does no harm, and a version that is unknown or unreadable is let through, so only
    /// a version known to be too old stops the start.
    /// </summary>
    [Theory]
    [InlineData("2.31", true)]
    [InlineData("2.34", true)]
    [InlineData("2.17", true)]
    [InlineData("2.35", false)]
    [InlineData("2.36", false)]
    [InlineData("2.40.9000", false)]
    [InlineData("stable", false)]
    [InlineData(null, false)]
    public void AGlibcOlderThanTheWindowLibrarysIsNamedWithWhatIsNeeded(string? version, bool refused)
    {
        var problem = SystemRequirements.GlibcProblem(version);
        Assert.Equal(refused, problem != null);
        if (problem == null) return;
        Assert.Contains($"glibc) {SystemRequirements.WindowGlibc} or newer; this system has {version}", problem);
        Assert.Contains("--headless", problem);
    }

    [Fact]
    public void ThisSystemsGlibcIsRead()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The text that was read is also the failure message, so a form that does not parse can be
        // seen in the test's output.
        Assert.True(Version.TryParse(SystemRequirements.RunningGlibc(), out var version), SystemRequirements.RunningGlibc());
        Assert.True(version.Major >= 2);
    }

    /// <summary>A cut library makes the system loader crash the process, so its headers are read first.</summary>
    [Fact]
    public void ACutLibraryIsToldFromAWholeOne()
    {
        // The program running the tests serves as the whole file, which spares the test a binary
        // of its own. Where it does not begin with the ELF mark, the test ends without checking
        // anything.
        var whole = Environment.ProcessPath!;
        if (!OperatingSystem.IsLinux() || !File.ReadAllBytes(whole).AsSpan(0, 4).SequenceEqual("\u007fELF"u8)) return;
        var cut = Path.Combine(Path.GetTempPath(), "cut-" + Guid.NewGuid().ToString("N") + ".so");
        try
        {
            Assert.Null(SystemRequirements.ElfProblem(whole));
            // The first 2000 bytes still hold the complete ELF header, so the file passes as a
            // library and can only be told as cut by comparing what the headers describe with its
            // real length.
            File.WriteAllBytes(cut, File.ReadAllBytes(whole)[..2000]);
            Assert.StartsWith("the file is cut short", SystemRequirements.ElfProblem(cut));
            // Overwrites the same file with text lacking the ELF mark, which must be named as a
            // wrong kind of file and not as a cut one.
            File.WriteAllText(cut, "not a library");
            Assert.Equal("the file is not a 64-bit library", SystemRequirements.ElfProblem(cut));
        }
        finally { File.Delete(cut); }
    }
}
