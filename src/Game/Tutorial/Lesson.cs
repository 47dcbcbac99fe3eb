namespace Game.Tutorial;

/// <summary>What a battle hint teaches after the tutorial, each once: the profile keeps the names of those learnt.</summary>
public enum Lesson
{
    None,
    /// <summary>A stone in flight goes back with the swipe of its thrower's road.</summary>
    Stone,
    /// <summary>A shield opens only while its bearer swings.</summary>
    Shield,
    /// <summary>A boss's guard stops ordinary blows.</summary>
    BossGuard,
    /// <summary>A boss opens after each strike: that is when blows land.</summary>
    BossOpening,
    /// <summary>A perk breaks a boss's guard.</summary>
    BossPerk,
    /// <summary>The ram's hide turns blows except while it rears up; a blow then stops its strike.</summary>
    Ram,
    /// <summary>The shaman mends the others: strike it first.</summary>
    Shaman,
    /// <summary>The imp leaps onto another road near the hero: the swipe follows it there.</summary>
    Imp,
}
