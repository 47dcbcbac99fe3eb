namespace Engine.Platform;

/// <summary>
/// What came back from a form post: the body, or why there is none; the status (0 without an answer) and
/// the answer's own "X-" headers.
/// </summary>
public readonly record struct FormAnswer(string? Body, bool TooLong = false, string? Failure = null, string? RedirectedTo = null)
{
    public int Status { get; init; }
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    public string? Header(string name) => Headers != null && Headers.TryGetValue(name, out var v) ? v : null;
}
