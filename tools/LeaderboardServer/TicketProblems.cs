/*
 * Checks a ticket's existence, owner, use and expiry in that order, returning the first problem as
 * text, or null.
 */
using System.Globalization;

namespace LeaderboardServer;

/// <summary>Why a ticket cannot take a submission, in the words the unverified table keeps.</summary>
public static class TicketProblems
{
    public const string SeenBefore = "the same recording was sent before";

    public static string? Of(StoredTicket? ticket, bool used, string owner, long now)
    {
        if (ticket == null) return "the recording's ticket was never issued by this server";
        // Case-sensitive; another player's used ticket gets this reason, not the next.
        if (ticket.Owner != owner) return "the recording's ticket was issued to another player";
        if (used) return "the recording's ticket was used by an earlier submission";
        // Unix milliseconds, last one included: with Expires 1000, now 1000 passes and 1001 fails.
        if (now > ticket.Expires)
            return "the recording's ticket ran out at " + DateTimeOffset.FromUnixTimeMilliseconds(ticket.Expires).ToString("u", CultureInfo.InvariantCulture);
        return null;
    }
}
