namespace Game.App.Replay;

/// <summary>
/// What playing a submitted battle back showed: whether it played to its end exactly as recorded, the score
/// the playback reached, the frames played, and otherwise why it is not trusted.
/// </summary>
public sealed record ReplayVerdict(bool Played, int Score, int Frames, string Reason)
{
    public static ReplayVerdict Refused(string reason, int frames = 0) => new(false, 0, frames, reason);
}
