using Engine.Content;

namespace Engine.Loop;

public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    public string? DataDirectory { get; init; }
    public string ContentDirectory { get; init; } = ContentPaths.FindContentDirectory();
    public bool LogToConsole { get; init; }
    /// <summary>The console shows every debug line, not only notices and failures.</summary>
    public bool LogVerbose { get; init; }
    public bool LogFile { get; init; } = true;
    /// <summary>Assemblies whose types content files may name.</summary>
    public IReadOnlyList<System.Reflection.Assembly> TypeAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();
    /// <summary>
    /// False when nothing will ever draw the world (the game's headless runs): components whose work only makes
    /// the picture may skip it. Game state, and so a replay's digest, must not depend on it.
    /// </summary>
    public bool Presentation { get; init; } = true;
    /// <summary>
    /// Removed copies of templates marked for it (<see cref="Objects.ReusedCopiesAttribute"/>) are kept and made as
    /// new for the next copy; false builds every copy anew, which must play the same.
    /// </summary>
    public bool ReuseCopies { get; init; } = true;
}
