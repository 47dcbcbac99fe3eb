/*
 * Checks how command lines are read, at two levels. Most tests call the parser directly and look
 * at the options or the error it returns. The others start the game as a child process, because
 * exit codes, printed text and files left behind can only be seen from outside. Split turns a
 * readable line into arguments for the direct calls.
 */
using Cli;

namespace Launch.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Where a line breaks several rules, the expected message fixes which check answers first: a
    /// replay with both --autoplay and --levels is refused for --autoplay. The numeric rows sit
    /// just outside inclusive ranges, such as 0 and 257 for a range of 1 to 256. NaN and Infinity
    /// have rows of their own because they parse as floating-point numbers.
    /// </summary>
    [Theory]
    // Refusals, each with the message the player sees.
    [InlineData("--levels 2", "--levels needs --headless and --autoplay")]
    [InlineData("--headless --levels 2", "--levels needs --headless and --autoplay")]
    [InlineData("--headless --autoplay --report r.md", "--report needs --levels")]
    [InlineData("--headless --autoplay --levels 0", "--levels needs a whole number above 0, not '0'")]
    [InlineData("--headless --autoplay --parallel 2", "--parallel needs --levels")]
    [InlineData("--headless --autoplay --levels 2 --audio-out a.wav", "--audio-out can't be combined with --levels")]
    [InlineData("--headless --autoplay --levels 2 --parallel 0", "--parallel needs a whole number from 1 to 256, not '0'")]
    [InlineData("--headless --autoplay --levels 2 --parallel 257", "--parallel needs a whole number from 1 to 256, not '257'")]
    [InlineData("--replay a.replay --record b.replay", "--replay can't be combined with --record")]
    [InlineData("--replay a.replay --autoplay", "--replay can't be combined with --autoplay")]
    [InlineData("--replay a.replay --scene Lobby", "--replay can't be combined with --scene")]
    [InlineData("--replay a.replay --headless --autoplay --levels 3", "--replay can't be combined with --autoplay")]
    [InlineData("--replay a.replay --level 3", "--replay can't be combined with --level")]
    [InlineData("--level 3 --scene LevelSnow", "--level and --scene both name what to open; give one")]
    [InlineData("--endless --daily", "--endless and --daily both name what to open; give one")]
    [InlineData("--daily --level 2", "--level and --daily both name what to open; give one")]
    [InlineData("--headless --autoplay --levels 3 --endless", "--levels plays the campaign; it can't be combined with --endless or --daily")]
    [InlineData("--level -1", "--level needs a whole number from 0 to 100000, not '-1'")]
    [InlineData("--quit-after 1e30", "--quit-after needs a number of seconds from 0 to 86400, not '1e30'")]
    [InlineData("--quit-after Infinity", "--quit-after needs a number of seconds from 0 to 86400, not 'Infinity'")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds from 0 to 86400, not 'NaN'")]
    [InlineData("--quit-after -1", "--quit-after needs a number of seconds from 0 to 86400, not '-1'")]
    [InlineData("--quit-after 86401", "--quit-after needs a number of seconds from 0 to 86400, not '86401'")]
    [InlineData("--seed 1.5", "--seed needs a whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("--leaderboard-url ftp://x", "--leaderboard-url needs an http:// or https:// address, not 'ftp://x'")]
    [InlineData("--scene=", "Required argument missing for option: '--scene'.")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'.")]
    [InlineData("--bot newcomer", "--bot needs --autoplay")]
    [InlineData("--capture-every 50", "--capture-every needs --screenshot FILE.png")]
    [InlineData("--headless --screenshot a.png --capture-every 50", "--capture-every needs the window")]
    [InlineData("--capture-from 3", "--capture-from needs --capture-every")]
    [InlineData("--screenshot a.png --capture-every 2", "--capture-every needs a number of milliseconds from 5 to 1000, not '2'")]
    [InlineData("--autoplay --bot rookie", "--bot needs player, noshop or newcomer, not 'rookie'")]
    [InlineData("--autoplay --bot 2", "--bot needs player, noshop or newcomer, not '2'")]
    [InlineData("--headless=yes", "Unrecognized command or argument 'yes'.")]
    [InlineData("lobby", "Unrecognized command or argument 'lobby'.")]
    public void BadCommandLinesAreRefusedWithTheirReason(string args, string message)
    {
        // A refusal returns null and sets the error; the two always go together in these tests.
        Assert.Null(CommandLine.Parse(Split(args), out var error));
        Assert.NotNull(error);
        // Only the start is compared, so an error may go on with further text.
        Assert.StartsWith(message, error);
    }

    [Theory]
    [InlineData("--leaderboard-url", "--leaderboard-url needs a value")]
    [InlineData("--leaderboard-url=", "Required argument missing for option: '--leaderboard-url'.")]
    [InlineData("--scene", "--scene needs a value")]
    public void AnEmptyValueIsABadCommandLine(string option, string message)
    {
        // Built by hand because Split drops empty entries and could never pass an empty argument.
        // "--scene" becomes two arguments, the second one empty, while "--scene=" stays one; the
        // two forms are refused with different messages.
        string[] args = option.EndsWith('=') ? [option] : [option, ""];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void AnEmptyLeaderboardAddressEndsWithTheUsageCodeAndLeavesNoCrashReportAnywhere()
    {
        var root = Directory.CreateTempSubdirectory("empty-url-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            var home = Path.Combine(root, "home");
            Directory.CreateDirectory(home);
            // HOME points into the temporary root and XDG_DATA_HOME is removed, so a crash report
            // written to the data folder or to the home folder would land under the root that is
            // searched below.
            using var child = GameChild.Start(i => { i.Environment["HOME"] = home; i.Environment.Remove("XDG_DATA_HOME"); },
                "--headless", "--quit-after", "0", "--data-dir", data, "--leaderboard-url", "");
            Assert.Equal(GameEntry.UsageExitCode, child.Exit(60));
            Assert.Contains("--leaderboard-url needs a value", child.Output);
            Assert.Empty(Directory.GetFiles(root, "crash-*", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Without --data-dir the game needs a usable home folder. Both cases must end in a usage error
    /// that names the option, with nothing created in the folder the game was started from.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("relative")]
    public void AHomeFolderThatIsNoneIsRefusedNeverADataFolderBesideWhereTheGameStarted(string home)
    {
        // HOME and XDG_DATA_HOME are Unix conventions, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var cwd = Directory.CreateTempSubdirectory("no-home-").FullName;
        try
        {
            // The relative folder really exists under the child's working directory, so it can
            // only be refused for being relative. The missing one is an absolute path, refused
            // because nothing is there.
            if (home == "relative") Directory.CreateDirectory(Path.Combine(cwd, "rel"));
            var value = home == "missing" ? Path.Combine(cwd, "gone") : "rel";
            using var child = GameChild.Start(i =>
            {
                i.Environment["HOME"] = value;
                i.Environment.Remove("XDG_DATA_HOME");
                i.WorkingDirectory = cwd;
            }, "--headless", "--quit-after", "0");
            Assert.Equal(GameEntry.UsageExitCode, child.Exit(60));
            Assert.Contains("give --data-dir DIR", child.Output);
            Assert.Empty(Directory.GetFiles(cwd, "*", SearchOption.AllDirectories));
            // The search above lists files only, so an empty .local folder would slip through it.
            // That is the folder a data path under a relative or ignored HOME would begin with.
            Assert.False(Directory.Exists(Path.Combine(cwd, ".local")));
        }
        finally { Directory.Delete(cwd, true); }
    }

    [Fact]
    public void EveryOptionIsReadUnderItsOwnName()
    {
        // Mixes "--name value" with "--name=value", and -7 shows that a negative number is read as
        // a value and not as another option. Each value differs where the type allows it, so two
        // options stored in each other's place would be noticed.
        var o = CommandLine.Parse(Split(
            "--scene LevelSnow --data-dir=d --seed -7 --headless --autoplay --quit-after 2.5 --screenshot s.png " +
            "--leaderboard-url https://h/connection/ --record r.replay --fullscreen --no-msaa --debug-paths --debug-kill " +
            "--debug-perks --levels 3 --parallel 4 --report @out.md --verbose"), out var error)!;
        Assert.Null(error);
        Assert.Equal(("LevelSnow", "d", -7, true, true, 2.5f, "s.png"), (o.Scene, o.DataDirectory, o.Seed, o.Headless, o.Autoplay, o.QuitAfterSeconds, o.ScreenshotFile));
        Assert.Equal(("https://h/connection/", "r.replay", true, true, true, true, true), (o.LeaderboardUrl, o.RecordFile, o.Fullscreen, o.NoMsaa, o.DebugPaths, o.DebugKill, o.DebugPerks));
        // A value starting with @ is a file name, not a file of arguments to read.
        Assert.Equal((3, 4, "@out.md", (string?)null, true, (int?)null), (o.Levels, o.Parallel, o.ReportFile, o.ReplayFile, o.Verbose, o.Level));
        // Parsed apart from the long line because --level can't stand beside --scene. Together
        // with --levels it is allowed.
        Assert.Equal(12, CommandLine.Parse(Split("--level 12 --headless --autoplay --levels 2"), out _)!.Level);
        Assert.Equal("m.wav", CommandLine.Parse(Split("--audio-out=m.wav"), out _)!.AudioOutFile);
        var capture = CommandLine.Parse(Split("--screenshot c.png --capture-every 50 --capture-from 2.5"), out _)!;
        Assert.Equal((50f, 2.5f), (capture.CaptureEveryMs, capture.CaptureFromSeconds));

        // "NoShop" is spelled with capitals on purpose: the names are matched without regard to
        // case.
        foreach (var (name, style) in new[] { ("player", Game.App.Autoplay.AutoplayStyle.Player), ("NoShop", Game.App.Autoplay.AutoplayStyle.NoShop), ("newcomer", Game.App.Autoplay.AutoplayStyle.Newcomer) })
            Assert.Equal(style, CommandLine.Parse(Split($"--autoplay --bot {name}"), out _)!.Bot);

        var none = CommandLine.Parse([], out error)!;
        Assert.Null(error);
        // Compared with a fresh instance by value, so an option that the parser fills with some
        // other default when it is not given fails here.
        Assert.Equal(new CommandLineOptions(), none);
        // A replay may be combined with --headless and --quit-after, and 0 is a valid time: it is
        // the lower end of the range.
        var replay = CommandLine.Parse(Split("--replay a.replay --headless --quit-after 0"), out error)!;
        Assert.Equal(("a.replay", true, 0f), (replay.ReplayFile, replay.Headless, replay.QuitAfterSeconds));
    }

    /// <summary>
    /// Runs the answer that comes before the game starts: bad lines give code 2 and text on the
    /// error writer, while help and version give 0 and text on the output writer. --version is
    /// refused when anything else is given with it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", 2, "", "SwipeHero: Unrecognized command or argument '--bogus'.")]
    [InlineData("--version --seed 1", 2, "", "--version option cannot be combined with other arguments")]
    [InlineData("--help", 0, "kept in ", "")]
    [InlineData("--version", 0, ".", "")]
    public void HelpVersionAndErrorsAnswerBeforeAnythingRuns(string args, int code, string output, string error)
    {
        // Settle writes to the writers it is handed, so no child process is needed to see what the
        // player would read.
        var line = new CommandLine();
        var o = new StringWriter();
        var e = new StringWriter();
        var parsed = CliRunner.Parse(line.Root, Split(args));
        Assert.Equal(code, CliRunner.Settle(parsed, o, e));
        Assert.Contains(output, o.ToString());
        Assert.Contains(error, e.ToString());
        // Each refusal also tells the player how to list the options.
        if (code == 2) Assert.Contains("Run 'SwipeHero --help' to see the options.", e.ToString());
        // The help text names the data folder of the machine it runs on, so the expected path is
        // computed and not written out.
        if (args == "--help") Assert.Contains(Engine.Platform.DataFolder.DefaultPath(), o.ToString());
    }

    [Fact]
    public void VersionIsTheRunningProgramsInformationalVersion()
    {
        using var child = GameChild.Start("--version");
        Assert.Equal(0, child.Exit(30));
        // The expected text is read from the test assembly, so this holds only while the tests and
        // the game are built with the same informational version.
        var expected = typeof(GameChild).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal(expected, child.Output.Trim());
    }

    /// <summary>
    /// Splits at spaces and knows no quotes, so a value with a space in it can't be written this
    /// way.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
