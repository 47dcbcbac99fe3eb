using Engine;
using Engine.Content;
using Engine.Objects;

namespace Game.Feedback;

/// <summary>How a struck unit's body flashes: towards which colour, how far, for how long.</summary>
public sealed class HitFlashSettings : ConfigAsset
{
    public Color FlashColor = Color.White;
    /// <summary>How far each part's colour moves towards the flash colour at the blow (0 none, 1 all the way).</summary>
    public float Strength = 0.8f;
    /// <summary>Real seconds from the blow until the body has its own colours again.</summary>
    public float Duration = 0.15f;

    protected override (string Field, string Problem)? FindProblem() =>
        Duration <= 0 ? (nameof(Duration), "must be above 0") :
        Strength is < 0 or > 1 ? (nameof(Strength), "must be from 0 to 1") : null;
}
