using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Cli;

/// <summary>Options whose values are checked as they are read, each refusal naming the option and the value.</summary>
public static class CliValues
{
    /// <summary>
    /// A text option that refuses an empty value, and any value <paramref name="problem"/> has something against
    /// (it returns what is wrong, or null).
    /// </summary>
    public static Option<string?> Text(string name, string helpName, string description, Func<string, string?>? problem = null)
    {
        var option = new Option<string?>(name) { HelpName = helpName, Description = description };
        option.CustomParser = r =>
        {
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            // "--scene --headless" is a forgotten value, not a scene named "--headless".
            if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{name} needs a value");
            else if (problem?.Invoke(value) is { } wrong) r.AddError($"{name} {wrong}");
            else return value;
            return null;
        };
        return option;
    }

    /// <summary>A whole-number option within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Option<int?> Whole(string name, string helpName, string description, int min, int max, string expected)
    {
        var option = new Option<int?>(name) { HelpName = helpName, Description = description };
        option.CustomParser = r =>
        {
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            r.AddError($"{name} needs {expected}, not '{value}'");
            return null;
        };
        return option;
    }

    /// <summary>A finite number option within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Option<float?> Number(string name, string helpName, string description, float min, float max, string expected)
    {
        var option = new Option<float?>(name) { HelpName = helpName, Description = description };
        option.CustomParser = r =>
        {
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n) && n >= min && n <= max) return n;
            r.AddError($"{name} needs {expected}, not '{value}'");
            return null;
        };
        return option;
    }

    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>Whether the option was written on the command line (not just defaulted).</summary>
    public static bool Given(this CommandResult command, Option option) => command.GetResult(option) is { Implicit: false };
}
