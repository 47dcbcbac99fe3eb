using System.Collections.Concurrent;
using System.Text;

namespace LeaderboardServer.Tests;

/// <summary>A log that keeps the server's lines for the test to read.</summary>
public sealed class LineLog : TextWriter
{
    public ConcurrentQueue<string> Lines { get; } = new();
    public override Encoding Encoding => Encoding.UTF8;
    public override void WriteLine(string? value) => Lines.Enqueue(value ?? "");
    public override void Write(char value) { }
}
