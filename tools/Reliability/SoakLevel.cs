namespace Reliability;

/// <summary>One level of the soak: how it ended, and the managed heap right after (after a full collection).</summary>
public sealed record SoakLevel(int Index, bool Won, double GameSeconds, long HeapBytes, double WallSeconds);
