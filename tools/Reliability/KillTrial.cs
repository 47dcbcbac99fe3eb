namespace Reliability;

/// <summary>What one killed child had said, and what its folder held afterwards.</summary>
public sealed record KillTrial(int Index, int Start, int? LastBefore, int? LastAfter, bool KilledInsideASave, int? Stored, string? Problem)
{
    public override string ToString() =>
        $"kill {Index}: started at {Start}, last begun {LastBefore?.ToString() ?? "-"}, last finished {LastAfter?.ToString() ?? "-"}, " +
        $"record holds {Stored?.ToString() ?? "nothing"}" + (Problem == null ? "" : $": {Problem}");
}
