/*
 * Drives one unit through blows, heals, stuns and stretches of game time, and checks its health,
 * death count, events and regeneration. Each test builds its own GameWorld, takes a unit from
 * TestUnit.Make and disposes the world at the end. The default unit has 100 health, which the
 * expected numbers rest on. Many tests attach an empty OnChangeHp listener, because a missing one
 * is logged as a problem. The regeneration tests also step the host, since healing comes from
 * ticks of game time and not from a call.
 */
using System.Numerics;

namespace Game.Tests.Units;

public class UnitControllerTests
{
    /// <summary>
    /// Death is raised when health first reaches zero or less. An overshoot is kept, so one blow of
    /// 150 leaves -50, but a dead unit takes no more damage: 60 and 40 bring it to 0, and the two
    /// blows of 1 leave it there instead of at -2.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30 }, 70f, 0)]
    [InlineData(new float[] { 100 }, 0f, 1)]
    [InlineData(new float[] { 150 }, -50f, 1)]
    [InlineData(new float[] { 150, 10 }, -50f, 1)]
    [InlineData(new float[] { 60, 40, 1, 1 }, 0f, 1)]
    public void AUnitDiesOnceAndLaterBlowsChangeNothing(float[] blows, float hp, int deaths)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        var raised = 0;
        unit.OnDeath += () => raised++;
        unit.OnChangeHp += _ => { };
        foreach (var b in blows) unit.ApplyAttack(b, false, Vector3.Zero);
        Assert.Equal(hp, unit.Health, 4);
        Assert.Equal(deaths, raised);
        Assert.Equal(deaths, unit.Deaths);
    }

    [Fact]
    public void AUnitHealedBackAboveZeroCanDieAgain()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        unit.OnChangeHp += _ => { };
        // The blow of 120 leaves -20, and healing 30 lifts the unit to 10, so it counts as alive.
        // The next 5 leaves 5 and adds no death; only the last 5, landing exactly on 0, makes the
        // second one.
        unit.Hit(120);
        unit.GetHealth(30);
        Assert.False(unit.IsDead);
        unit.Hit(5);
        Assert.Equal(1, unit.Deaths);
        unit.Hit(5);
        Assert.Equal(2, unit.Deaths);
        Assert.True(unit.IsDead);
    }

    /// <summary>
    /// The heal is added to the real health, negative included, and then capped: 100 - 120 + 50
    /// gives 30, while 95 + 10 stops at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 100f)]
    [InlineData(5f, 10f, 100f)]
    [InlineData(50f, 10f, 60f)]
    [InlineData(120f, 50f, 30f)]
    public void HealingNeverEndsAboveTheMaximum(float damage, float heal, float expected)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        var fractions = new List<float>();
        unit.OnChangeHp += fractions.Add;
        if (damage > 0) unit.Hit(damage);
        // Drops the fraction reported by the blow, so the final check sees the heal's report
        // alone. Exactly one report is expected even for a unit that was already full.
        fractions.Clear();
        unit.GetHealth(heal);
        Assert.Equal(expected, unit.Health, 4);
        Assert.Equal(expected, unit.RawHealth, 4);
        Assert.Equal(new[] { expected / 100f }, fractions);
    }

    [Fact]
    public void RaisingTheHealEventHealsTheUnit()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        unit.OnChangeHp += _ => { };
        unit.Hit(40);
        // The heal is raised from outside the unit. With no subscriber the call would do nothing
        // and health would stay at 60, so reaching 75 shows that the unit listens to its own
        // event.
        unit.OnGetHealt?.Invoke(15);
        Assert.Equal(75f, unit.Health, 4);
    }

    /// <summary>
    /// Without a listener, or with one that throws, the blow must still be applied in full: health
    /// reaches 0, the death is counted, and one log line carries the unit's tag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrFailingHealthListenerIsLoggedWithTheTagAndTheBlowStands(bool throwing)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w, tag: "Player");
        if (throwing) unit.OnChangeHp += _ => throw new InvalidOperationException("bar gone");
        unit.ApplyAttack(100, false, Vector3.Zero);
        Assert.Equal(1, w.World.Log.Count("Player"));
        Assert.Equal(0f, unit.Health);
        Assert.Equal(1, unit.Deaths);
    }

    [Fact]
    public void AWorkingHealthListenerLeavesNoLine()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w, tag: "Enemy");
        var seen = new List<float>();
        unit.OnChangeHp += seen.Add;
        unit.ApplyAttack(25, false, Vector3.Zero);
        // Listeners get the share of maximum health that is left, here 75 / 100, and not the
        // health itself.
        Assert.Equal(new[] { 0.75f }, seen);
        Assert.Equal(0, w.World.Log.Count("Enemy"));
    }

    [Theory]
    [InlineData(false, new[] { "hit 5" })]
    [InlineData(true, new[] { "hit 5", "anim" })]
    public void ABlowRaisesTheHitThenWithTheStunFlagTheHitAnimation(bool isStun, string[] expected)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        // Both handlers write to one list, so comparing it checks the order of the events as well
        // as their presence.
        var order = new List<string>();
        unit.OnGetHit += d => order.Add("hit " + d);
        unit.OnGetHitAnim += () => order.Add("anim");
        unit.OnChangeHp += _ => { };
        unit.ApplyAttack(5, isStun, new Vector3(1, 2, 3));
        Assert.Equal(expected, order);
        Assert.Equal(new Vector3(1, 2, 3), unit.LastDirection);
        Assert.Equal(95f, unit.Health);
    }

    [Fact]
    public void TheKillingBlowsDirectionIsStoredBeforeDeathIsRaised()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        unit.OnChangeHp += _ => { };
        // Starts at a value that differs from the blow's direction, so the check fails if death is
        // never raised, or is raised before the direction is stored.
        var seen = Vector3.Zero;
        unit.OnDeath += () => seen = unit.LastDirection;
        unit.ApplyAttack(500, false, new Vector3(0, 1, -1));
        Assert.Equal(new Vector3(0, 1, -1), seen);
    }

    [Fact]
    public void StruckAndStunRaiseTheirEvents()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w);
        // These first two calls run with nobody subscribed: they must not throw, and must not be
        // replayed to handlers added later. The list therefore holds one entry of each kind.
        unit.Struck(3);
        unit.StunUnit();
        var seen = new List<string>();
        unit.OnStructed += d => seen.Add("struck " + d);
        unit.OnStun += () => seen.Add("stun");
        unit.Struck(3);
        unit.StunUnit();
        Assert.Equal(new[] { "struck 3", "stun" }, seen);
    }

    [Fact]
    public void TheSpeedBonusPassesItsArgumentsInTheBoostsOrder()
    {
        using var w = new GameWorld();
        new SceneObject("Pool").AddComponent<GameObjectPool>();
        var unit = TestUnit.Make(w);
        // The first two arguments differ, so swapping them would show: 2 goes to HeroParamMod and
        // 3 to CoolDawnMod. The third is the duration in game seconds, so both are back to 1 after
        // 1.05 seconds.
        unit.ActivatedSpeedBonus(2f, 3f, 1f);
        Assert.Equal((2f, 3f), (unit.SpeedMod.HeroParamMod, unit.SpeedMod.CoolDawnMod));
        Assert.Equal(2f, unit.GetAttackSpeed());
        w.Host.RunGameSeconds(1.05f);
        Assert.Equal((1f, 1f), (unit.SpeedMod.HeroParamMod, unit.SpeedMod.CoolDawnMod));
    }

    /// <summary>
    /// Healing needs an unbroken quiet time of timeRegeneration seconds. Blows 2 seconds apart keep
    /// restarting a count of 3, while gaps of 4 seconds let it finish. Five blows of 10 take at
    /// most 50 health, so the unit never dies on the way.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, false)]
    [InlineData(1.5f, 3f, false)]
    [InlineData(2f, 3f, false)]
    [InlineData(4f, 3f, true)]
    [InlineData(3f, 2f, true)]
    public void BlowsResetTheQuietCount(float hitEvery, float timeRegeneration, bool heals)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w, timeRegeneration: timeRegeneration, regeneration: 1);
        unit.OnChangeHp += _ => { };
        for (var i = 0; i < 5; i++)
        {
            unit.Hit(10);
            w.Host.RunGameSeconds(hitEvery);
        }
        Assert.Equal(heals, unit.HealTimes.Count > 0);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void HealingStartsOnTheTickThatReachesTheTimeOutThenComesEverySecond(float timeRegeneration)
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w, timeRegeneration: timeRegeneration, regeneration: 4);
        unit.OnChangeHp += _ => { };
        // Half-way between two ticks, so the first heal lands strictly inside its window.
        w.Host.RunGameSeconds(0.5f);
        unit.Hit(50);
        var hitAt = Time.GameTime;
        // Makes the first entry of HealTimes the first heal after the blow, which the offsets
        // below are measured from.
        unit.HealTimes.Clear();
        w.Host.RunGameSeconds(timeRegeneration + 3);

        var first = unit.HealTimes[0] - hitAt;
        // With a time-out of 3, the blow falls half-way between ticks, so the third tick after it
        // comes about 2.5 seconds later and already heals. Heals at about 3.5, 4.5 and 5.5 seconds
        // follow within the 6 second run, making four heals of 4 and a health of 66.
        Assert.InRange(first, timeRegeneration - 1, timeRegeneration);
        for (var i = 1; i < unit.HealTimes.Count; i++)
            Assert.InRange(unit.HealTimes[i] - unit.HealTimes[i - 1], 0.99f, 1.04f);
        // First heal half a second before the time-out, then three more in the remaining span.
        Assert.Equal(4, unit.HealTimes.Count);
        Assert.Equal(50 + 4 * 4, unit.Health, 4);
    }

    [Fact]
    public void RegenerationStandsStillWhileGameTimeIsStopped()
    {
        using var w = new GameWorld();
        var unit = TestUnit.Make(w, timeRegeneration: 1, regeneration: 5);
        unit.OnChangeHp += _ => { };
        unit.Hit(50);
        // The host keeps running for 5 seconds while game time stands still. With a time-out of 1
        // that would be long enough to heal, so both the heals and the quiet count must depend on
        // game time.
        Time.TimeScale = 0;
        w.Host.RunSeconds(5);
        Assert.Empty(unit.HealTimes);
        Assert.Equal(0f, unit.QuietSeconds);
        // Game time has to move again before the next run; one tick then heals 5, from 50 to 55.
        Time.TimeScale = 1;
        w.Host.RunGameSeconds(1.05f);
        Assert.Equal(55f, unit.Health, 4);
    }

    [Fact]
    public void AUnitStartsAtTheAssetsMaximumHealth()
    {
        using var w = new GameWorld();
        // Uses 37 because the default of 100 would also pass if the unit ignored the asset's
        // value.
        var unit = TestUnit.Make(w, maxHp: 37);
        Assert.Equal(37f, unit.RawHealth);
        Assert.Equal(37f, unit.Health);
    }
}
