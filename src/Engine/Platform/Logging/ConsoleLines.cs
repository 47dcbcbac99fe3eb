namespace Engine.Platform;

/// <summary>
/// Which debug lines also reach the console when it is quiet: those written as notices (the start-up
/// summary), and lines that tell of a failure, however they were written. Everything goes to the log file.
/// </summary>
public static class ConsoleLines
{
    private static readonly string[] FailureWords =
    [
        "Exception", "exception", "failed", "couldn't", "could not", "cannot", "can't", "not saved",
        "not opened", "damaged", "refused", "is ignored", "Warning", "warning", "Error", "error",
    ];

    public static bool TellsOfAFailure(string line)
    {
        foreach (var word in FailureWords)
            if (line.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }
}
