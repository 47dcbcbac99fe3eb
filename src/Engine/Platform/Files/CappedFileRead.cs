namespace Engine.Platform;

/// <summary>What reading a small file found: nothing there, its bytes, or why it cannot be read.</summary>
public readonly record struct CappedFileRead(CappedFileRead.Outcome Status, byte[]? Bytes, string? Problem)
{
    public enum Outcome { Missing, Read, Unreadable }

    public static CappedFileRead Missing => new(Outcome.Missing, null, null);
    public static CappedFileRead Of(byte[] bytes) => new(Outcome.Read, bytes, null);
    public static CappedFileRead Unreadable(string problem) => new(Outcome.Unreadable, null, problem);
}
