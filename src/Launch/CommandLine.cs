/*
 * Declares the game's options, checks the rules between them, and turns an argument list into
 * either a CommandLineOptions object or one error message. Parse is the way in: it makes a fresh
 * instance, parses against its Root and calls Read only when no error was found. Limits on a
 * single value belong to that option's own declaration, while rules between options sit in the
 * validator the constructor puts on Root. A new option therefore needs its field, a place in the
 * constructor's array and a line in Read. Values are looked up by option object, so Read must get
 * a result parsed from the Root of the same instance.
 */
using System.CommandLine;
using Cli;
using Engine.Platform;

namespace Launch;

/// <summary>The game's command line; "--name value" and "--name=value" both work.</summary>
public sealed class CommandLine
{
    private readonly Option<string?> _scene = CliValues.Text("--scene", "NAME", "open this scene instead of the lobby");
    /// <summary>
    /// Without it a parallel campaign works in a temporary folder that CampaignWorkers deletes at
    /// the end; a folder named here is kept.
    /// </summary>
    private readonly Option<string?> _dataDir = CliValues.Text("--data-dir", "DIR", "keep saves and the log in DIR");
    /// <summary>
    /// The whole int range is allowed, negatives included. Parallel campaigns add 0, 1, 2, ... to
    /// it and wrap at the end: 2147483647 with two workers gives 2147483647 and -2147483648.
    /// </summary>
    private readonly Option<int?> _seed = CliValues.Whole("--seed", "N", "seed of the game's random numbers (whole number)", int.MinValue, int.MaxValue,
        $"a whole number from {int.MinValue} to {int.MaxValue}");
    private readonly Option<bool> _headless = CliValues.Flag("--headless", "no window: run frames as fast as the CPU allows");
    private readonly Option<bool> _autoplay = CliValues.Flag("--autoplay", "let the bot play");
    private readonly Option<Game.App.Autoplay.AutoplayStyle?> _bot = BotOption();
    /// <summary>
    /// The limit is a constant, so it can be used here although it is declared further down. Zero
    /// is accepted and differs from null, which means the option was not given.
    /// </summary>
    private readonly Option<float?> _quitAfter = CliValues.Number("--quit-after", "SECONDS", "quit after this many seconds (game seconds when headless; at most a day)",
        0, MaxQuitAfterSeconds, $"a number of seconds from 0 to {MaxQuitAfterSeconds:0}");
    private readonly Option<string?> _screenshot = CliValues.Text("--screenshot", "FILE", "save a PNG of the window just before quitting");
    /// <summary>
    /// The step sets the frame rate of the saved pictures: 20 ms gives 50 frames for each second of
    /// game time, and the limits give 200 down to 1.
    /// </summary>
    private readonly Option<float?> _captureEvery = CliValues.Number("--capture-every", "MS",
        "with --screenshot FILE.png: step the game MS milliseconds a frame, however long the window takes to draw it, and save every frame as FILE-0001.png, FILE-0002.png, ...",
        5, 1000, "a number of milliseconds from 5 to 1000");
    /// <summary>
    /// Depends on a chain: this needs --capture-every, which in turn needs --screenshot and a
    /// window. The validator names one missing link at a time.
    /// </summary>
    private readonly Option<float?> _captureFrom = CliValues.Number("--capture-from", "SECONDS",
        "with --capture-every: save frames only once the game has run this many seconds", 0, 86400, "a number of seconds from 0 to 86400");
    private readonly Option<string?> _audioOut = CliValues.Text("--audio-out", "FILE", "write what the game plays (music and sounds) to a WAV file, in the window and headless");
    private readonly Option<string?> _music = CliValues.Text("--music", "THEME", "play this theme of content/assets/music throughout, in place of each screen's own (to hear or record it)");
    /// <summary>
    /// The check returns null to accept the address, or the message to show when it is refused.
    /// </summary>
    private readonly Option<string?> _leaderboard = CliValues.Text("--leaderboard-url", "URL", "leaderboard server (default from content/settings.json)",
        url => DeploymentSettings.IsServerAddress(url) ? null : $"needs an http:// or https:// address, not '{url}'");
    private readonly Option<string?> _record = CliValues.Text("--record", "FILE",
        "write the next battle's recording to FILE (every battle is recorded; by default into replays/ in the data folder)");
    private readonly Option<string?> _replay = CliValues.Text("--replay", "FILE",
        "play a recorded battle back: in the window at its recorded pace, with --headless as fast as possible; exits 1 at the first frame that differs from the recording");
    private readonly Option<bool> _fullscreen = CliValues.Flag("--fullscreen", "start in full screen");
    private readonly Option<bool> _noMsaa = CliValues.Flag("--no-msaa", "no edge smoothing (faster on software GL)");
    private readonly Option<bool> _debugPaths = CliValues.Flag("--debug-paths", "draw enemy routes");
    private readonly Option<bool> _debugKill = CliValues.Flag("--debug-kill", "strike the nearest enemy on a timer (K strikes once)");
    private readonly Option<bool> _debugPerks = CliValues.Flag("--debug-perks", "press the perk buttons in turn on a timer (keys 1-3 press one)");
    private readonly Option<int?> _levels = CliValues.Whole("--levels", "N", "with --headless --autoplay: play N levels, then quit", 1, int.MaxValue, "a whole number above 0");
    /// <summary>
    /// CampaignWorkers starts each worker with --parallel 1, so a worker plays its campaign itself
    /// instead of starting more processes. It also writes --parallel, --seed, --data-dir and
    /// --report as plain text, so renaming one of these options means changing it there too.
    /// </summary>
    private readonly Option<int?> _parallel = CliValues.Whole("--parallel", "N",
        "with --levels: play N campaigns at once, one worker process each, seeds --seed, --seed+1, ...; each keeps its data in a folder of its own under --data-dir (default: one per core; 1 plays in this process)",
        1, 256, "a whole number from 1 to 256");
    /// <summary>
    /// Level 0 is a real choice, so code that reads the option must test for null, not for zero.
    /// </summary>
    private readonly Option<int?> _level = CliValues.Whole("--level", "N",
        "open campaign level N at once (0 is the tutorial), on a copy of the profile so the saved one is never changed",
        0, MaxLevel, $"a whole number from 0 to {MaxLevel}");
    private readonly Option<bool> _endless = CliValues.Flag("--endless",
        "open an endless run at once: ranked with a ticket from the leaderboard server (--leaderboard-url), else practice");
    /// <summary>
    /// Read looks at this flag before --endless when it sets RunMode; with neither flag on, RunMode
    /// stays null.
    /// </summary>
    private readonly Option<bool> _daily = CliValues.Flag("--daily", "open today's daily run at once: ranked with a ticket from the leaderboard server, else practice");
    private readonly Option<bool> _verbose = CliValues.Flag("--verbose", "print every debug line to the console (log.txt in the data folder always has them)");
    /// <summary>
    /// In a parallel run each worker reports to a campaign.json in its own folder, and this file
    /// gets the combined result. The .json ending is matched in any case there, and without a file
    /// the text goes to the console.
    /// </summary>
    private readonly Option<string?> _report = CliValues.Text("--report", "FILE",
        "with --levels: write each level's result, score, coins and times to FILE (JSON when it ends in .json)");

    /// <summary>Far past any campaign; after its last level the list starts again.</summary>
    public const int MaxLevel = 100_000;

    /// <summary>A day: longer runs are soak tests, which run without --quit-after.</summary>
    public const float MaxQuitAfterSeconds = 86400;

    public CommandLine()
    {
        // The help names this machine's actual data folder, or the rule for finding it when no
        // path can be worked out.
        Root = CliRunner.Root("SwipeHero", 
            "Swipe Hero: a 3D swipe-combat action game.\n" +
            $"Saves, preferences, replays and the log are kept in {DataFolder.TryDefaultPath(out _) ?? DataFolder.DefaultPathRule()} (on this machine) unless --data-dir names another folder.");
        // An option missing from this array is never matched on the command line, even though its
        // field exists and Read asks for it.
        foreach (var option in new Option[]
                 {
                     _scene, _dataDir, _seed, _headless, _autoplay, _bot, _quitAfter, _screenshot, _captureEvery, _captureFrom, _audioOut, _music, _leaderboard, _record, _replay,
                     _fullscreen, _noMsaa, _debugPaths, _debugKill, _debugPerks, _levels, _parallel, _report, _verbose, _level, _endless, _daily,
                 })
            Root.Options.Add(option);
        // Runs as part of the parse, so a broken rule between options fails the same way as a bad
        // value.
        Root.Validators.Add(command =>
        {
            // Where an option needs a flag, the rules below read the flag's value instead:
            // --autoplay=false does not satisfy --bot.
            var given = (Option o) => command.Given(o);
            if (given(_replay))
            {
                // A playback is the recorded battle exactly: nothing may change what it plays or record it again.
                foreach (var other in new Option[] { _record, _autoplay, _scene, _levels, _level, _endless, _daily })
                    if (given(other))
                    {
                        // One conflict is enough, so the check stops here. --bot, --parallel and
                        // --report need no entry in the list: each requires --autoplay or
                        // --levels, which are refused here, and without those the rules below
                        // refuse them.
                        command.AddError($"--replay can't be combined with {other.Name}: a replay plays the recorded battle as it was");
                        return;
                    }
            }
            // Names come out in the order of this array, not as typed: --daily --level 3 is
            // answered with "--level and --daily both name what to open; give one".
            var opens = new Option[] { _level, _scene, _endless, _daily }.Where(o => given(o)).Select(o => o.Name).ToList();
            // The first rule that matches is the only one reported, so order decides the message:
            // --levels 5 --daily without --headless is told about --daily, not about the missing
            // flag.
            if (opens.Count > 1)
                command.AddError($"{string.Join(" and ", opens)} {(opens.Count == 2 ? "both" : "all")} name what to open; give one");
            else if (given(_levels) && (given(_endless) || given(_daily)))
                command.AddError("--levels plays the campaign; it can't be combined with --endless or --daily");
            else if (given(_bot) && !command.GetValue(_autoplay))
                command.AddError("--bot needs --autoplay");
            else if (given(_levels) && !(command.GetValue(_headless) && command.GetValue(_autoplay)))
                command.AddError("--levels needs --headless and --autoplay");
            else if (given(_parallel) && !given(_levels))
                command.AddError("--parallel needs --levels");
            else if (given(_audioOut) && given(_levels))
                command.AddError("--audio-out can't be combined with --levels: a campaign's runs would all write one file");
            else if (given(_report) && !given(_levels))
                command.AddError("--report needs --levels");
            else if (given(_captureEvery) && !given(_screenshot))
                command.AddError("--capture-every needs --screenshot FILE.png: the frames are saved beside it");
            else if (given(_captureEvery) && command.GetValue(_headless))
                command.AddError("--capture-every needs the window: a headless run draws nothing");
            else if (given(_captureFrom) && !given(_captureEvery))
                command.AddError("--capture-from needs --capture-every");
        });
    }

    public RootCommand Root { get; }

    // player, noshop or newcomer, in any case; a number is not a name.
    private static Option<Game.App.Autoplay.AutoplayStyle?> BotOption()
    {
        // The names are spelled out by hand here and in the error below, while the parser takes
        // them from the enum; a new style needs both texts updated.
        var option = new Option<Game.App.Autoplay.AutoplayStyle?>("--bot")
        {
            HelpName = "KIND",
            Description = "with --autoplay: player (shops), noshop (spends only the starting coins) or newcomer (plays like a new player)",
        };
        // Replaces the library's own enum conversion, so that numbers are refused and the error
        // lists the choices.
        option.CustomParser = r =>
        {
            // Indexing an empty token list would throw, so a missing value is turned into text
            // that fails the test below and gets the normal error.
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            // Enum.TryParse also accepts numbers, so "1" would pass as a style; the int test turns
            // it away first. IsDefined then refuses a result that matches no member.
            if (!int.TryParse(value, out _) && Enum.TryParse<Game.App.Autoplay.AutoplayStyle>(value, ignoreCase: true, out var style) && Enum.IsDefined(style))
                return style;
            // The added error is what marks the failure; the null returned after it is also what
            // an absent --bot reads as.
            r.AddError($"--bot needs player, noshop or newcomer, not '{value}'");
            return null;
        };
        return option;
    }

    /// <summary>Returns the options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // This one instance must serve both the parse and Read, because its option objects are the
        // keys to the values.
        var line = new CommandLine();
        var result = CliRunner.Parse(line.Root, args);
        error = CliRunner.FirstError(result);
        // Read relies on checked values and does no checks of its own, so it is skipped after any
        // error.
        return error == null ? line.Read(result) : null;
    }

    /// <summary>What a parse without errors asked for.</summary>
    public CommandLineOptions Read(ParseResult r) => new()
    {
        Scene = r.GetValue(_scene),
        DataDirectory = r.GetValue(_dataDir),
        Seed = r.GetValue(_seed),
        Headless = r.GetValue(_headless),
        Autoplay = r.GetValue(_autoplay),
        Bot = r.GetValue(_bot),
        QuitAfterSeconds = r.GetValue(_quitAfter),
        ScreenshotFile = r.GetValue(_screenshot),
        CaptureEveryMs = r.GetValue(_captureEvery),
        CaptureFromSeconds = r.GetValue(_captureFrom),
        AudioOutFile = r.GetValue(_audioOut),
        MusicTheme = r.GetValue(_music),
        LeaderboardUrl = r.GetValue(_leaderboard),
        RecordFile = r.GetValue(_record),
        ReplayFile = r.GetValue(_replay),
        Fullscreen = r.GetValue(_fullscreen),
        NoMsaa = r.GetValue(_noMsaa),
        DebugPaths = r.GetValue(_debugPaths),
        DebugKill = r.GetValue(_debugKill),
        DebugPerks = r.GetValue(_debugPerks),
        Levels = r.GetValue(_levels),
        Parallel = r.GetValue(_parallel),
        ReportFile = r.GetValue(_report),
        Level = r.GetValue(_level),
        RunMode = r.GetValue(_daily) ? Game.Net.RunTicket.Daily : r.GetValue(_endless) ? Game.Net.RunTicket.Endless : null,
        Verbose = r.GetValue(_verbose),
    };
}
