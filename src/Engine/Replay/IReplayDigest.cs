namespace Engine.Replay;

/// <summary>
/// The game's summary of its state after a frame, as whole numbers. A label that starts with '#' is a
/// hash (reported as differing), one that starts with '~' holds a float's bits; any other is a plain count.
/// </summary>
public interface IReplayDigest
{
    IReadOnlyList<string> Labels { get; }
    void Compute(long[] into);
}
