using Engine.Content;

namespace Game.Hud;

/// <summary>Where and how the battle interface marks a boss's wind-up, on screen whatever road the boss stands on.</summary>
public sealed class BossWindUpSettings : ConfigAsset
{
    /// <summary>World units above the boss's feet the mark points at (about its head).</summary>
    public float Height = 4.5f;
    /// <summary>Reference pixels between that point and the mark's lower edge.</summary>
    public float Lift = 30f;
    /// <summary>Reference pixels kept free at the screen's edges.</summary>
    public float Margin = 24f;
    /// <summary>Interface objects (paths from the scene root) the mark never sits under while they show.</summary>
    public List<string> KeepClearOf = new();
    /// <summary>Reference pixels kept between the mark and those objects.</summary>
    public float ClearPadding = 10f;
    /// <summary>How much the mark swells and shrinks, as a share of its size, and how often (real seconds).</summary>
    public float PulseScale = 0.15f;
    public float PulsePeriod = 0.4f;
    /// <summary>The arrow's glyphs, shown at the mark's side towards the boss when the mark cannot stand above it.</summary>
    public string ArrowLeft = "←";
    public string ArrowUp = "↑";
    public string ArrowRight = "→";
    public string ArrowDown = "↓";

    protected override (string Field, string Problem)? FindProblem()
    {
        if (Margin < 0) return (nameof(Margin), "must not be negative");
        if (ClearPadding < 0) return (nameof(ClearPadding), "must not be negative");
        if (PulseScale is < 0 or > 1) return (nameof(PulseScale), "must be from 0 to 1");
        if (!(PulsePeriod > 0)) return (nameof(PulsePeriod), "must be above 0");
        return null;
    }
}
