namespace Game.Bonuses;

/// <summary>The hero takes no damage for a while; a second one restarts it.</summary>
public sealed class ImmortalityDrop : TapObject
{
    public float bonusTime = 5f;

    protected override void TapDrop()
    {
        var hero = FindHero();
        if (hero == null) return;
        OnTapCoins += () => hero.ActivatedImmortality(bonusTime);
        VFX = PoolTag.TapBonusFx;
    }
}
