using System.CommandLine;

namespace Balance;

/// <summary>Which autoplay bot plays the runs (--bot), and what its child processes are told.</summary>
public static class BalanceBots
{
    public const string Player = "player";
    public const string NoShop = "noshop";
    public const string Newcomer = "newcomer";

    public static readonly string[] Names = [Player, NoShop, Newcomer];

    public static bool IsKnown(string? name) => name != null && Names.Contains(name);

    /// <summary>--bot KIND: one of <see cref="Names"/>.</summary>
    public static Option<string?> Option()
    {
        var option = new Option<string?>("--bot")
        {
            HelpName = "KIND",
            Description = "only this bot: player, noshop or newcomer (default: player, with noshop beside it)",
        };
        option.CustomParser = r =>
        {
            var value = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            if (IsKnown(value)) return value;
            r.AddError($"--bot needs {string.Join(", ", Names)}, not '{value}'");
            return null;
        };
        return option;
    }

    /// <summary>Whether the bot visits the shop on its first lobby visit, as today's two bots do.</summary>
    public static bool Shops(string bot) => bot == Player;

    /// <summary>Options added to the child's own command line.</summary>
    public static string[] ChildArgs(string bot) => bot == Newcomer ? ["--bot", Newcomer] : [];

    public static string Describe(string bot) => bot switch
    {
        Newcomer => "the newcomer bot: it reacts 0.45 s (± 0.15 s) after an enemy or a stone comes in reach, sends one swipe in five the wrong way, " +
                    "taps only coins its finger can reach before they fall, thinks of a ready perk only now and then, follows the hints, " +
                    "goes to the lobby to buy when its coins pay for its hero's next level, and retries a lost level at once",
        NoShop => "the bot that spends only its starting coins and never goes back to the lobby",
        _ => "the bot that shops as a player would",
    };
}
