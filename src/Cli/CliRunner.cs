using System.CommandLine;

namespace Cli;

/// <summary>
/// The one way the game and its tools read a command line: the same parser settings, the same
/// --help and --version, and the same form of error ("NAME: what was wrong", a hint, exit 2).
/// </summary>
public static class CliRunner
{
    public const int UsageExitCode = 2;

    // "@file" is a plain argument here (a file name may start with @), not a response file to expand.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>A root command named <paramref name="name"/> (in help and errors), with the standard --help and --version and no bracketed directives.</summary>
    public static RootCommand Root(string name, string description)
    {
        var root = new RootCommand(description) { HelpName = name };
        root.Directives.Clear();
        return root;
    }

    public static ParseResult Parse(Command root, IReadOnlyList<string> args) => root.Parse(args, Parsing);

    /// <summary>The first thing wrong with the command line, or null.</summary>
    public static string? FirstError(ParseResult result) => result.Errors.Count == 0 ? null : result.Errors[0].Message;

    /// <summary>
    /// Null when the program should go on with <paramref name="result"/>; otherwise the exit code once
    /// the errors, the help, the version or a subcommand's action have been dealt with.
    /// </summary>
    public static int? Settle(ParseResult result, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Refuse(result, e.Message, error, hint: false);
            return Refuse(result, null, error);
        }
        if (result.Action == null) return null;
        // Signals are the program's own business; exceptions reach the program's own handlers.
        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>Prints <paramref name="message"/> in the one error form (and the hint, unless told not to); the exit code for a bad command line.</summary>
    public static int Refuse(ParseResult result, string? message, TextWriter? error = null, bool hint = true)
    {
        error ??= Console.Error;
        var root = result.RootCommandResult.Command;
        var name = (root as RootCommand)?.HelpName ?? root.Name;
        if (message != null) error.WriteLine($"{name}: {message}");
        if (hint) error.WriteLine($"Run '{name} --help' to see the options.");
        return UsageExitCode;
    }

    /// <summary>Parses and settles in one call: null when the program should go on.</summary>
    public static int? Settle(Command root, IReadOnlyList<string> args, out ParseResult result, TextWriter? output = null, TextWriter? error = null)
    {
        result = Parse(root, args);
        return Settle(result, output, error);
    }
}
