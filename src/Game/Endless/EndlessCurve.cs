using Engine.Content;

namespace Game.Endless;

/// <summary>
/// The designer curve of the endless mode ("EndlessCurve"): how many enemies each wave sends, how close
/// together, and which kinds join as the waves go on. Every wave sends more than the one before.
/// </summary>
public sealed class EndlessCurve : ConfigAsset
{
    public int FirstCount = 6;
    /// <summary>Enemies added per wave.</summary>
    public float CountPerWave = 1.5f;
    /// <summary>Seconds between two enemies of the first wave, then shorter by <see cref="GapPerWave"/> each wave, never below <see cref="MinGap"/>.</summary>
    public float FirstGap = 1.4f;
    public float GapPerWave = 0.06f;
    public float MinGap = 0.45f;
    /// <summary>Seconds between the last enemy of a wave falling and the next wave.</summary>
    public float RestSeconds = 3f;
    public Template? Walker;
    public Template? Runner;
    public Template? Shield;
    public Template? Thrower;
    /// <summary>From which wave each kind comes, and its share of a wave then.</summary>
    public int ShieldFrom = 3;
    public float ShieldShare = 0.2f;
    public int ThrowerFrom = 5;
    public float ThrowerShare = 0.12f;
    public float RunnerShare = 0.35f;
    /// <summary>Every this many waves a boss leads the wave (0: never), the bosses in turn.</summary>
    public int BossEvery = 8;
    public List<Template> Bosses = new();

    public int CountOf(int wave) => FirstCount + (int)MathF.Floor(CountPerWave * (wave - 1));

    public float GapOf(int wave) => MathF.Max(MinGap, FirstGap - GapPerWave * (wave - 1));

    protected override (string Field, string Problem)? FindProblem()
    {
        if (FirstCount < 1) return ("FirstCount", "a wave needs at least one enemy");
        if (!(CountPerWave > 0)) return ("CountPerWave", "each wave must send more than the last: expected more than 0");
        if (!(MinGap > 0) || FirstGap < MinGap) return ("MinGap", "expected a gap above 0 and at most FirstGap");
        if (Walker == null) return ("Walker", "the walker template is needed");
        return null;
    }
}
