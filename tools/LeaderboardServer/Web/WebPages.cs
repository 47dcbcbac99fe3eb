using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace LeaderboardServer.Web;

/// <summary>
/// The leaderboard as plain HTML and CSS for a browser: no script, one narrow column on a phone. Every text from
/// the store goes through the HTML encoder, so a nickname is never markup; no page carries a token or a secret.
/// </summary>
public static class WebPages
{
    public const string BoardPath = "/";
    public const string PlayerPath = "/player";
    public const string RunPath = "/run";
    public const int BoardRows = 100;

    // Letters of every script stay readable in the source; <, >, &, quotes and the like are always encoded.
    private static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    public static string Encode(string text) => Html.Encode(text);

    /// <summary>Where a player's page is: the nickname travels in the query, escaped.</summary>
    public static string PlayerLink(string nick) => PlayerPath + "?name=" + Uri.EscapeDataString(nick);

    /// <summary>Where a player's verified recording downloads: the ENDLESS one, or with a <paramref name="day"/> that day's DAILY one.</summary>
    public static string RunLink(string nick, string? day = null) =>
        RunPath + "?name=" + Uri.EscapeDataString(nick) + (day == null ? "" : "&day=" + Uri.EscapeDataString(day));

    /// <summary>A file name for a download: letters, digits, '-' and '_' of the nickname, the rest as '_'; a DAILY run's ends with its day.</summary>
    public static string FileName(string nick, string? day = null)
    {
        var safe = new StringBuilder("swipehero-");
        foreach (var c in nick) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        if (day != null) safe.Append("-daily-").Append(day);
        return safe.Append(".replay").ToString();
    }

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static string Board(params WebBoard[] boards)
    {
        var body = new StringBuilder();
        body.Append("<h1>Swipe Hero leaderboard</h1>\n");
        body.Append("<p class=\"note\">Every score here was played back by the server, frame for frame. Download a run and open it with <code>SwipeHero --replay FILE</code>.</p>\n");
        foreach (var board in boards)
        {
            body.Append("<section>\n<h2>").Append(Encode(board.Name)).Append("</h2>\n<p class=\"loadout\">Everyone fights with ")
                .Append(Encode(board.Loadout.Hero)).Append(", level ").Append(board.Loadout.Level).Append(", in ")
                .Append(Encode(Place(board.Loadout.Scene))).Append(".</p>\n");
            if (board.Rows.Count == 0) body.Append("<p>No verified scores yet.</p>\n");
            else
            {
                body.Append("<table>\n<thead><tr><th>#</th><th>Player</th><th class=\"num\">Score</th><th>Run</th></tr></thead>\n<tbody>\n");
                for (var i = 0; i < board.Rows.Count; i++)
                {
                    var r = board.Rows[i];
                    body.Append("<tr><td>").Append(i + 1).Append("</td><td class=\"name\"><a href=\"")
                        .Append(Encode(PlayerLink(r.NickName))).Append("\">").Append(Encode(r.NickName)).Append("</a></td><td class=\"num\">")
                        .Append(Number(r.Score)).Append("</td><td>").Append(RunCell(r, board.Day)).Append("</td></tr>\n");
                }
                body.Append("</tbody>\n</table>\n");
            }
            body.Append("</section>\n");
        }
        return Page("Swipe Hero leaderboard", body.ToString());
    }

    /// <summary>"LevelVillage" as the game's map names it: "Village".</summary>
    private static string Place(string scene) => scene.StartsWith("Level", StringComparison.Ordinal) ? scene["Level".Length..] : scene;

    /// <summary>The player's ENDLESS best (with its <paramref name="rank"/>) and, when they have one, their row of the day's DAILY board.</summary>
    public static string Player(PlayerRecord player, int? rank, string day, PlayerRecord? daily, int dailyRank)
    {
        var body = new StringBuilder();
        body.Append("<p><a href=\"").Append(BoardPath).Append("\">← the leaderboard</a></p>\n");
        body.Append("<h1>").Append(Encode(player.NickName)).Append("</h1>\n<section>\n<h2>Best runs</h2>\n");
        var endless = player.Ranked && rank != null;
        if (!endless && daily == null) body.Append("<p>No verified score yet.</p>\n");
        else
        {
            body.Append("<table>\n<thead><tr><th>Board</th><th class=\"num\">Rank</th><th class=\"num\">Score</th><th>Run</th></tr></thead>\n<tbody>\n");
            if (endless) RunRow(body, "Endless", rank!.Value, player, null);
            if (daily != null) RunRow(body, "Daily " + day, dailyRank, daily, day);
            body.Append("</tbody>\n</table>\n");
        }
        body.Append("</section>\n");
        return Page(player.NickName + " — Swipe Hero", body.ToString());
    }

    public static string NotFound(string what) =>
        Page("Not found — Swipe Hero", "<p><a href=\"" + BoardPath + "\">← the leaderboard</a></p>\n<h1>Not found</h1>\n<p>" + Encode(what) + "</p>\n");

    private static void RunRow(StringBuilder body, string board, int rank, PlayerRecord run, string? day) =>
        body.Append("<tr><td>").Append(Encode(board)).Append("</td><td class=\"num\">").Append(rank).Append("</td><td class=\"num\">")
            .Append(Number(run.Score)).Append("</td><td>").Append(RunCell(run, day)).Append("</td></tr>\n");

    private static string RunCell(PlayerRecord r, string? day) => r.HasRecording
        ? "<a class=\"run\" href=\"" + Encode(RunLink(r.NickName, day)) + "\" download=\"" + Encode(FileName(r.NickName, day)) + "\">download</a>"
        : "<span class=\"none\">—</span>";

    private static string Page(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{Encode(title)}}</title>
        <style>
        {{Style}}
        </style>
        </head>
        <body>
        <main>
        {{body}}</main>
        </body>
        </html>

        """;

    // A narrow column that fits a phone; long names wrap inside their cell instead of widening the table.
    private const string Style = """
        :root { color-scheme: dark; }
        body { margin: 0; background: #0e1424; color: #e8eef8; font: 16px/1.45 system-ui, sans-serif; }
        main { max-width: 760px; margin: 0 auto; padding: 16px; }
        h1 { color: #f2c14e; font-size: 1.6rem; margin: 0.4rem 0 1rem; overflow-wrap: anywhere; }
        h2 { font-size: 1.15rem; margin: 1.2rem 0 0.5rem; }
        a { color: #9fe3ff; }
        .note, .loadout { color: #8ea3c7; font-size: 0.9rem; }
        table { width: 100%; border-collapse: collapse; table-layout: fixed; }
        th, td { padding: 6px 8px; text-align: left; border-bottom: 1px solid #2a3656; }
        th:first-child, td:first-child { width: 3.2em; }
        th:last-child, td:last-child { width: 6.5em; }
        td.name { overflow-wrap: anywhere; }
        .num { text-align: right; width: 6.5em; }
        a.run { display: inline-block; padding: 2px 10px; border-radius: 8px; background: #2a3656; color: #ffe2b0; text-decoration: none; }
        .none { color: #5a6a8c; }
        code { background: #1e2740; padding: 1px 4px; border-radius: 4px; }
        @media (max-width: 480px) {
          main { padding: 10px; }
          th, td { padding: 5px 4px; }
          th:first-child, td:first-child { width: 2.2em; }
          .num, th:last-child, td:last-child { width: 5.6em; }
          a.run { padding: 2px 6px; }
        }
        """;
}

/// <summary>One board of the page: its title, the loadout its runs fight with, its best rows and, for a DAILY board, its UTC day.</summary>
public sealed record WebBoard(string Name, Loadout Loadout, IReadOnlyList<PlayerRecord> Rows, string? Day = null);
