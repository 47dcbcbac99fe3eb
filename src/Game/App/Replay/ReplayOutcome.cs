namespace Game.App.Replay;

/// <summary>How a playback ended: whether every frame matched, the message, the frames played and the final state's values.</summary>
public sealed record ReplayOutcome(bool Matched, string Message, int Frames, string FinalState);
