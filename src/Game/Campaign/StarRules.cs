using Engine.Content;

namespace Game.Campaign;

/// <summary>How many stars a won level earns by the share of the hero's health left (designer data, "CampaignStars").</summary>
public sealed class StarRules : ConfigAsset
{
    /// <summary>Share of the hero's full health (0–1) left at the win that earns two stars.</summary>
    public float TwoStars = 0.4f;
    /// <summary>Share that earns three.</summary>
    public float ThreeStars = 0.75f;

    public int StarsFor(float healthLeft) => healthLeft >= ThreeStars ? 3 : healthLeft >= TwoStars ? 2 : 1;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (!(TwoStars > 0 && TwoStars <= 1)) return ("TwoStars", "expected a share of health above 0 and at most 1");
        if (!(ThreeStars >= TwoStars && ThreeStars <= 1)) return ("ThreeStars", "expected a share of health from TwoStars up to 1");
        return null;
    }
}
