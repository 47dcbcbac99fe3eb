/*
 * Turns the argument list into a CommandLineOptions, or into null and one message about the first
 * problem found. Parse walks the arguments once, sets flags itself and passes each option that
 * takes a value to WithValue, which checks and converts it. Rules that tie options together are
 * tested after the walk, so the order of the arguments doesn't matter to them. When an option is
 * repeated, the last value wins.
 */
using System.Globalization;

namespace Desktop.Startup;

/// <summary>Parses the program's arguments; "--name value" and "--name=value" both work.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the parser: an option added to or changed in Parse or
    /// WithValue has to be changed here by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: SwipeHero [options]

          --scene NAME            open this scene instead of the lobby
          --data-dir DIR          keep saves and the log in DIR
          --seed N                seed of the game's random numbers (whole number)
          --headless              no window: run frames as fast as the CPU allows
          --autoplay              let the bot play
          --quit-after SECONDS    quit after this many seconds (game seconds when headless)
          --screenshot FILE       save a PNG of the window just before quitting
          --leaderboard-url URL   leaderboard server (default from content/settings.json)
          --record FILE           write the next battle's recording to FILE (every battle is
                                  recorded; by default into replays/ in the data folder)
          --replay FILE           play a recorded battle back: in the window at its recorded
                                  pace, with --headless as fast as possible; exits 1 at the
                                  first frame that differs from the recording
          --fullscreen            start in full screen
          --no-msaa               no edge smoothing (faster on software GL)
          --debug-paths           draw enemy routes
          --debug-kill            strike the nearest enemy on a timer (K strikes once)
          --debug-perks           press the perk buttons in turn on a timer (keys 1-3 press one)
          --levels N              with --headless --autoplay: play N levels, then quit
          --parallel N            with --levels: play N campaigns at once, one worker process each,
                                  seeds --seed, --seed+1, ...; each keeps its data in a folder of
                                  its own under --data-dir (default: one per core; 1 plays here)
          --report FILE           with --levels: write each level's result, score, coins and times to FILE (JSON when it ends in .json)
          --help                  show this text
        """;

    /// <summary>Returns the options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLineOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so "--report=a=b.json" gives the value
            // "a=b.json". Requiring eq above 2 leaves "--=x" whole, to be refused as unknown.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--no-msaa": o = o with { NoMsaa = true }; break;
                case "--debug-paths": o = o with { DebugPaths = true }; break;
                case "--debug-kill": o = o with { DebugKill = true }; break;
                case "--debug-perks": o = o with { DebugPerks = true }; break;
                // Help is only noted and parsing goes on, so a mistake elsewhere on the line still
                // returns an error instead of options.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--scene":
                case "--data-dir":
                case "--seed":
                case "--quit-after":
                case "--screenshot":
                case "--leaderboard-url":
                case "--record":
                case "--replay":
                case "--levels":
                case "--parallel":
                case "--report":
                {
                    var value = inline;
                    // Null means that no equals sign was given; an empty string means "--name=",
                    // which must not swallow the next argument and is refused below.
                    if (value == null)
                    {
                        // A following argument that starts with two dashes counts as the next
                        // option, so such a value has to be written as "--name=value". One dash is
                        // let through, which makes "--seed -5" work.
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            error = $"{arg} needs a value";
                            return null;
                        }
                        // Moves the index on as well, so that the loop doesn't read the value
                        // again as an option.
                        value = args[++i];
                    }
                    if (value.Length == 0)
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }
                    var next = WithValue(o, arg, value, out error);
                    if (next == null) return null;
                    o = next;
                    // Goes straight to the next argument. Leaving by break would reach the check
                    // for flags below and refuse "--seed=5".
                    continue;
                }
                default:
                    // Quotes the whole argument, since arg may have lost its value by now.
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
            // Only flags get here, so "--headless=1" is refused rather than read as on or off.
            if (inline != null)
            {
                error = $"{arg} takes no value";
                return null;
            }
        }
        // Checked once all arguments are read, so "--levels 3 --headless --autoplay" is accepted
        // in any order.
        if (o.Levels != null && !(o.Headless && o.Autoplay))
        {
            error = "--levels needs --headless and --autoplay";
            return null;
        }
        if (o.Parallel != null && o.Levels == null)
        {
            error = "--parallel needs --levels";
            return null;
        }
        if (o.ReportFile != null && o.Levels == null)
        {
            error = "--report needs --levels";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Expects a name from Parse's list of options with values, and a value that isn't empty.
    /// Returns a changed copy, or null with the error set.
    /// </summary>
    private static CommandLineOptions? WithValue(CommandLineOptions o, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            // Names and paths are taken as typed; whether the scene or file exists isn't checked
            // here.
            case "--scene": return o with { Scene = value };
            case "--data-dir": return o with { DataDirectory = value };
            case "--screenshot": return o with { ScreenshotFile = value };
            case "--record": return o with { RecordFile = value };
            case "--replay": return o with { ReplayFile = value };
            case "--report": return o with { ReportFile = value };
            case "--levels":
                // NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail, as does a
                // number too large for an int. Zero parses and is refused by the second test.
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var levels) && levels > 0)
                    return o with { Levels = levels };
                error = $"--levels needs a whole number above 0, not '{value}'";
                return null;
            case "--parallel":
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var workers) && workers is > 0 and <= 256)
                    return o with { Parallel = workers };
                error = $"--parallel needs a whole number from 1 to 256, not '{value}'";
                return null;
            case "--leaderboard-url":
                if (DeploymentSettings.IsServerAddress(value)) return o with { LeaderboardUrl = value };
                error = $"--leaderboard-url needs an http:// or https:// address, not '{value}'";
                return null;
            case "--seed":
                // A sign is allowed here, so negative seeds are valid; the invariant culture keeps
                // the result the same on every machine.
                if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return o with { Seed = seed };
                error = $"--seed needs a whole number, not '{value}'";
                return null;
            // Handles --quit-after, and would also take any option that Parse lists but that has
            // no case above: a new one needs its own case.
            default:
                // The invariant culture reads "1.5" the same under any locale, and "1,5" is
                // refused. IsFinite keeps out "NaN" and "Infinity", which TryParse accepts; zero
                // is allowed.
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) &&
                    float.IsFinite(seconds) && seconds >= 0)
                    return o with { QuitAfterSeconds = seconds };
                error = $"--quit-after needs a number of seconds, not '{value}'";
                return null;
        }
    }
}
