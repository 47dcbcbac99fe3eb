/*
 * Checks the score counter and the coin counter on objects made in code, without the battle
 * interface. Kills gather in a batch that is counted 0.025 game seconds later as the sum of the
 * points times the number of kills. Coins need no wait and go straight into both the counter and
 * the profile, doubled while the bonus state lasts. Both the batch wait and the bonus period run
 * on game time, so the tests move the clock through the host and sometimes change Time.TimeScale.
 */
using Engine.UI;

namespace Game.Tests.Hud;

public class CounterTests
{
    // Small frames so that the 0.025 s batch wait is measured closely.
    private const float Step = 0.005f;

    private static GameWorld Booted()
    {
        var w = new GameWorld();
        w.Boot();
        w.Host.FrameTime = Step;
        return w;
    }

    /// <summary>
    /// The label starts with a foreign text to show that the counter replaces it. The frame lets
    /// PointUI start before kills are added.
    /// </summary>
    private static (PointUI points, UIText label) MakeScore(GameWorld w)
    {
        var obj = new SceneObject("Score");
        var label = obj.AddComponent<UIText>();
        label.Text = "designer text";
        var points = obj.AddComponent<PointUI>();
        w.Host.Frame();
        return (points, label);
    }

    private static (MoneyUI money, UIText label) MakeCoins(GameWorld w)
    {
        var obj = new SceneObject("Coins");
        var label = obj.AddComponent<UIText>();
        var money = obj.AddComponent<MoneyUI>();
        w.Host.Frame();
        return (money, label);
    }

    [Fact]
    public void KillsOfOneFrameFormOneBatchCountedAfterTheCoolDown()
    {
        using var w = Booted();
        var (points, label) = MakeScore(w);
        Assert.Equal("0", label.Text);
        points.AddPoints(10);
        points.AddPoints(20);
        points.AddPoints(30);
        // 0.02 s is still inside the batch wait; the next 0.01 s goes past 0.025.
        w.Host.RunGameSeconds(0.02f);
        Assert.Equal(0, points.GetScore());
        Assert.Equal("0", label.Text);
        w.Host.RunGameSeconds(0.01f);
        // Three kills in one batch: (10 + 20 + 30) × 3 = 180.
        Assert.Equal(180, points.score);
        Assert.Equal("180", label.Text);
        Assert.Equal(0, points.killHitEnemy);
        // The batch's later routines find nothing left to count.
        w.Host.RunGameSeconds(0.1f);
        Assert.Equal(180, points.score);
    }

    [Fact]
    public void ASingleKillAddsItsPointsAndALaterKillWaitsForTheNextRoutineThatEnds()
    {
        using var w = Booted();
        var (points, label) = MakeScore(w);
        points.AddPoints(10);
        w.Host.RunGameSeconds(0.03f);
        Assert.Equal(10, points.score);

        // A at 0, B at 0.010: one batch at 0.025. C at 0.030 is counted by B's routine at 0.035, alone.
        points.Reset();
        points.AddPoints(10);
        w.Host.RunGameSeconds(0.01f);
        points.AddPoints(20);
        w.Host.RunGameSeconds(0.02f);
        // A and B together: (10 + 20) × 2 = 60.
        Assert.Equal(60, points.score);
        points.AddPoints(30);
        // Reaches 0.036, just past the end of B's routine. C's own would not end until 0.055.
        w.Host.RunGameSeconds(0.006f);
        Assert.Equal(90, points.score);
        Assert.Equal("90", label.Text);
    }

    [Fact]
    public void ResetDropsAWaitingBatchAndResultScoreCountsItWithoutClearingIt()
    {
        using var w = Booted();
        var (points, label) = MakeScore(w);
        points.AddPoints(50);
        points.AddPoints(50);
        points.Reset();
        w.Host.RunGameSeconds(0.1f);
        Assert.Equal(0, points.score);
        Assert.Equal("0", label.Text);

        points.AddPoints(10);
        points.AddPoints(20);
        // ResultScore adds (10 + 20) × 2 = 60 to the score but leaves the batch waiting, so its
        // routine adds 60 more and the score ends at 120.
        Assert.Equal(60, points.ResultScore());
        w.Host.RunGameSeconds(0.03f);
        Assert.Equal(120, points.score);
    }

    /// <summary>An endless run's fall: the waiting batch counts once, now, and nothing after it counts.</summary>
    [Fact]
    public void CloseCountsTheWaitingBatchOnceAndLaterKillsCountNothing()
    {
        using var w = Booted();
        var (points, label) = MakeScore(w);
        points.AddPoints(10);
        // Ten frames of 0.005 s are 0.05 s, enough for the first kill to be counted alone.
        w.Host.Frame(10);
        points.AddPoints(20);
        points.AddPoints(30);
        Assert.Equal(10 + 50 * 2, points.Close());
        Assert.Equal("110", label.Text);
        // After Close a kill is ignored and a second Close returns the same 110. Reset opens the
        // counter again.
        points.AddPoints(40);
        w.Host.Frame(20);
        Assert.Equal(110, points.score);
        Assert.Equal(110, points.Close());
        points.Reset();
        points.AddPoints(5);
        w.Host.Frame(20);
        Assert.Equal(5, points.score);
    }

    [Fact]
    public void BatchesAndTheDoubledPeriodStandStillWhileTheGameIsFrozen()
    {
        using var w = Booted();
        var (points, _) = MakeScore(w);
        var (money, coins) = MakeCoins(w);
        money.ChangeState(new CoinsTextWithBonus(), 1f);
        points.AddPoints(10);
        Time.TimeScale = 0;
        // At zero scale three real seconds are no game time, so neither the batch nor the
        // one-second bonus moves on.
        w.Host.RunSeconds(3f);
        Assert.Equal(0, points.score);
        Assert.IsType<CoinsTextWithBonus>(money.state);
        Time.TimeScale = 0.05f;
        // 0.4 s at 0.05 speed is 0.02 game seconds, too short for the batch. The next 0.2 s brings
        // it to 0.03 and the batch counts.
        w.Host.RunSeconds(0.4f);
        Assert.Equal(0, points.score);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(10, points.score);
        Time.TimeScale = 1;
        w.Host.RunGameSeconds(1f);
        Assert.Same(money.notBonus, money.state);
        Assert.DoesNotContain("x2", coins.Text);
    }

    [Fact]
    public void TheCoinCounterStartsAtTheProfilesMoneyAndCountsEachCoinIntoTheProfile()
    {
        using var w = Booted();
        var user = Core.PlayerSave.GetUser();
        // Set before the counter is made, because the counter takes its starting value from the
        // profile.
        user.Money = 250;
        var (money, label) = MakeCoins(w);
        Assert.Equal(250, money.coins);
        Assert.Equal("250", label.Text);

        money.CoinceChange();
        Assert.Equal(251, money.GetMoney());
        Assert.Equal(251, user.Money);
        Assert.Equal("251", label.Text);

        money.ChangeState(new CoinsTextWithBonus(), 5f);
        Assert.Equal("Coins (x2): 251", label.Text);
        // With the bonus one coin counts as two, in the counter and in the profile alike: 251
        // becomes 253.
        money.CoinceChange();
        Assert.Equal(253, money.coins);
        Assert.Equal(253, user.Money);
        Assert.Equal("Coins (x2): 253", label.Text);
    }

    [Fact]
    public void ASecondDoubleCoinsBonusStartsAFullNewPeriod()
    {
        using var w = Booted();
        var (money, label) = MakeCoins(w);
        money.ChangeState(new CoinsTextWithBonus(), 5f);
        w.Host.RunGameSeconds(3f);
        money.ChangeState(new CoinsTextWithBonus(), 5f);
        // Now at 7.9 s. The first period would have ended at 5 s; the second, begun at 3 s, ends
        // at 8 s.
        w.Host.RunGameSeconds(4.9f);
        Assert.IsType<CoinsTextWithBonus>(money.state);
        Assert.StartsWith("Coins (x2): ", label.Text);
        w.Host.RunGameSeconds(0.2f);
        Assert.IsType<CoinsTextWithoutBonus>(money.state);
        Assert.Equal(money.coins.ToString(), label.Text);
        money.CoinceChange();
        Assert.Equal(Core.PlayerSave.GetUser().Money, money.coins);
    }
}
