/*
 * Keys the queues of GameObjectPool, one queue for each tag listed in its Pools; a request for an
 * unlisted tag logs a message and returns null. BonusDrop returns None when its pick finds
 * nothing.
 */
namespace Game.Bonuses;

/// <summary>The kinds of pooled objects; the templates behind them are designer data.</summary>
public enum PoolTag
{
    None = 0,
    HeroHit = 1,
    EnemyHit = 2,
    Money = 3,
    MoneyFX = 4,
    ShieldFX = 5,
    Bonus_CoinsX2 = 6,
    Bonus_Speed = 7,
    Bonus_Health = 8,
    Bonus_immortality = 9,
    Bonus_Explosion = 10,
    HeroHealth = 11,
    HeroImmortalFx = 12,
    TapBonusFx = 13,
    HeroTapExplosion = 14,
    HeroSpeed = 15,
    WeaponeLenght = 16,
    SlowPerkForHero = 17,
    SlowPerkForEnemy = 18,
    StunPerkForHero = 19,
    StunPerkForEnemy = 20,
    FireBall = 21,
    FireBallExplosion = 22,
    FireBallForHero = 23,
}
