/*
 * Plays the village tutorial the way a player would and checks that its hints hold time, outlast a
 * pause and stay away once the tutorial is won. StartTutorial boots the level and runs to the
 * first swipe hint. Follow then answers the hint that is up, or plays on when there is none, and
 * the longer tests call it over and over as their game loop. The game moves only when the host is
 * driven, so those loops carry a guard count. Hints are reached through the static
 * TutorialHints.Instance, and their hold on time is read from Time.TimeScale.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Rendering;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

public class TutorialHintsTests
{
    /// <summary>Follows the hints until every one of them has been shown and none is up.</summary>
    internal static void FollowAllHints(GameWorld w, TutorialHints hints)
    {
        // Six different names are awaited: the four swipe directions, Coin and Perk. Being a set,
        // it counts a hint once though it stays up for many rounds.
        var steps = new HashSet<string>();
        var guard = 0;
        // The second condition keeps going after the sixth name is in, until that last hint has
        // closed.
        while (steps.Count < 6 || hints.Step != TutorialStep.None)
        {
            Assert.True(guard++ < 60 * 120, "the hints never ended");
            // Noted before Follow, which may close the hint. Swipes go in by direction, since the
            // step alone would make all four count as one.
            if (hints.Step != TutorialStep.None) steps.Add(hints.Step == TutorialStep.Swipe ? hints.Asked.ToString() : hints.Step.ToString());
            Follow(w, hints);
        }
    }

    /// <summary>
    /// Besides giving the key for a hint, this is the list of directions Follow tries when no hint
    /// is up.
    /// </summary>
    private static readonly Dictionary<SwipeType, Key> Keys = new()
    {
        [SwipeType.Right] = Key.Right, [SwipeType.Up] = Key.Up, [SwipeType.Left] = Key.Left, [SwipeType.Dawn] = Key.Down,
    };

    private static readonly TargetsFinder Finder = new();

    /// <summary>
    /// Expects a world not yet booted. The wait ends only when Instance exists and asks for a
    /// swipe, so the value returned is not null.
    /// </summary>
    internal static TutorialHints StartTutorial(GameWorld w)
    {
        LaunchOptions.StartScene = "LevelVillage";
        w.Boot("LevelVillage");
        Assert.True(w.Host.RunUntil(() => TutorialHints.Instance?.Step == TutorialStep.Swipe, 60 * 30), "no swipe hint came");
        return TutorialHints.Instance!;
    }

    /// <summary>Does what the hint asks, as a player reading it would.</summary>
    internal static void Follow(GameWorld w, TutorialHints hints)
    {
        switch (hints.Step)
        {
            case TutorialStep.Swipe:
                w.Host.Key(Keys[hints.Asked]);
                break;
            // A coin step with no coin to point at does not match and falls to the default branch,
            // which keeps the game running.
            case TutorialStep.Coin when hints.AskedCoin is { } coin:
                // Aims at the collider's centre, not the object's origin, so that the tap lands on
                // what can be hit, and turns that point into screen coordinates through the main
                // camera.
                var at = CameraMath.WorldToPointer(CameraMath.MainCamera(w.World)!, coin.Transform.Position + coin.GetComponent<Engine.Physics.SphereCollider>()!.Center, w.World.Input.ScreenSize);
                w.Host.Tap(at!.Value);
                break;
            case TutorialStep.Perk:
                w.Host.Key(Key.D1);
                break;
            default:
                // What it has learnt it goes on doing: a road with an enemy in reach gets its swipe.
                var hero = Instances.FindComponent<HeroController>();
                foreach (var (d, key) in Keys)
                {
                    var attack = hero?.Params?.Profile.GetAttackSettings(d);
                    // Passes over a direction with no attack, and all of them while a swipe is
                    // still waiting. The log tells what has been learnt, so an untaught road is
                    // left for its hint.
                    if (attack == null || hero!.WaitingSwipe != SwipeType.None || !w.Host.LogLines.Contains($"Tutorial: {d} learnt")) continue;
                    // With nobody in reach the swipe would be wasted.
                    if (Finder.CountTargetsForPath(hero.Transform.Position, attack, hero.Params!.GetDistance()) == 0) continue;
                    w.Host.Key(key);
                    // One swipe a call is enough; the caller comes round again and sees the new
                    // state.
                    return;
                }
                // Nothing to do, so a frame goes by. Without it the callers' loops would spin
                // while the game stood still.
                w.Host.Frame();
                break;
        }
    }

    [Fact]
    public void TheFirstEnemyOfARoadStopsTimeUntilTheRightSwipeAndAPauseGivesWayMeanwhile()
    {
        using var w = new GameWorld(seed: 2);
        var hints = StartTutorial(w);
        var script = w.World.Content.LoadAsset<TutorialScript>("TutorialScript");
        var panel = hints.panel!;

        Assert.Equal(SwipeType.Right, hints.Asked);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Swipe →", hints.text!.Text);
        Assert.Equal("or press →", hints.keyText!.Text);
        Assert.Equal(script.SwipeSlowScale, Time.TimeScale, 4);

        // It waits, however long, and the wrong swipe does not let it go.
        w.Host.RunSeconds(2f);
        w.Host.Key(Key.Left);
        Assert.Equal(SwipeType.Right, hints.Asked);
        Assert.Equal(script.SwipeSlowScale, Time.TimeScale, 4);

        // The pause stops time entirely; after it the hint holds the slow time again.
        var hud = Instances.FindComponent<InGameInterfaceController>()!;
        hud.HandlePauseBtnClick();
        w.Host.Frame();
        Assert.Equal(0f, Time.TimeScale);
        hud.HandleClickContinue();
        w.Host.Frame(2);
        Assert.Equal(script.SwipeSlowScale, Time.TimeScale, 4);

        // The test runs no frame of its own after this key, so the hint must have closed and time
        // be back to normal by the time Key returns.
        w.Host.Key(Key.Right);
        Assert.Equal(TutorialStep.None, hints.Step);
        Assert.Contains("Tutorial: Right learnt", w.Host.LogLines);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("Tutorial: Right learnt", w.Host.LogLines);
    }

    [Theory]
    [InlineData(TutorialStep.Coin)]
    [InlineData(TutorialStep.Perk)]
    public void APauseLongerThanAPromptKeepsItAndGivesBackNormalTimeOnceItEnds(TutorialStep step)
    {
        using var w = new GameWorld(seed: 5);
        var hints = StartTutorial(w);
        var script = w.World.Content.LoadAsset<TutorialScript>("TutorialScript");
        var guard = 0;
        while (hints.Step != step)
        {
            Assert.True(guard++ < 60 * 120, $"no {step} prompt came");
            Follow(w, hints);
        }
        // Remembered rather than taken from the script, because the two prompts need not run at
        // the same scale.
        var during = Time.TimeScale;

        // The player reads the pause panel for longer than the prompt lasts.
        var hud = Instances.FindComponent<InGameInterfaceController>()!;
        hud.HandlePauseBtnClick();
        // The longer of the two prompts plus a second serves both cases: with 4 s and 6 s it would
        // wait 7 s.
        w.Host.RunSeconds(MathF.Max(script.CoinSeconds, script.PerkSeconds) + 1f);
        hud.HandleClickContinue();
        w.Host.Frame();
        Assert.Equal(step, hints.Step);
        Assert.Equal(during, Time.TimeScale, 4);

        // Followed or left to lapse, it ends in normal time.
        w.Host.RunSeconds(MathF.Max(script.CoinSeconds, script.PerkSeconds) + 1f);
        Assert.NotEqual(step, hints.Step);
        // Another hint may be up by now. A swipe or coin hint can slow time itself, so normal time
        // is asked for only with no hint or the perk's.
        if (hints.Step is TutorialStep.None or TutorialStep.Perk) Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AReaderWhoTouchesNothingWaitsAtTheFirstHintForAMinuteUnhurt()
    {
        using var w = new GameWorld(seed: 3);
        var hints = StartTutorial(w);
        var script = w.World.Content.LoadAsset<TutorialScript>("TutorialScript");
        var hero = Instances.FindComponent<HeroController>()!;
        var blows = 0;
        // Blows are counted as well as health compared, since health won back during the minute
        // could hide one.
        hero.OnGetHit += _ => blows++;
        var full = hero.Hp;

        w.Host.RunSeconds(60f);
        Assert.Equal(TutorialStep.Swipe, hints.Step);
        Assert.Equal(SwipeType.Right, hints.Asked);
        Assert.Equal(script.SwipeSlowScale, Time.TimeScale, 4);
        Assert.Equal(0, blows);
        Assert.Equal(full, hero.Hp);

        w.Host.Key(Key.Right);
        Assert.Equal(TutorialStep.None, hints.Step);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void APlayerWhoFollowsTheHintsWinsTheTutorialAtLevelOneAndTheNextBattleShowsNone()
    {
        using var w = new GameWorld(seed: 4);
        var hints = StartTutorial(w);
        var user = Core.PlayerSave.GetUser();
        var steps = new HashSet<string>();
        var guard = 0;
        while (!user.IsTutorComplited && guard++ < 60 * 120)
        {
            if (hints.Step != TutorialStep.None) steps.Add(hints.Step == TutorialStep.Swipe ? hints.Asked.ToString() : hints.Step.ToString());
            Follow(w, hints);
        }

        // The loop ends on a win or after 7200 rounds; this tells the two apart.
        Assert.True(user.IsTutorComplited, "the tutorial was not won");
        Assert.True(Instances.FindComponent<HeroController>()!.GetLiveHero());
        // Sorted by name, so the order in which the hints came does not matter, only that all six
        // did.
        Assert.Equal(new[] { "Coin", "Dawn", "Left", "Perk", "Right", "Up" }, steps.OrderBy(s => s));
        foreach (var d in new[] { "Right", "Up", "Left", "Dawn" }) Assert.Contains($"Tutorial: {d} learnt", w.Host.LogLines);
        Assert.Equal(1, user.CurrentHero.Level);

        // Once won, never again: the next battle has no tutorial wave and shows nothing.
        w.World.Scenes.LoadAsync("LevelVillage");
        // The old scene's hints may still be the instance while the next one loads, so a different
        // object is waited for.
        Assert.True(w.Host.RunUntil(() => TutorialHints.Instance != null && TutorialHints.Instance != hints, 600));
        var next = TutorialHints.Instance!;
        w.Host.RunGameSeconds(25f);
        Assert.False(next.Teaching);
        // The count also catches a hint that came and went within the 25 seconds, which the
        // panel's state at the end would miss.
        Assert.Equal(0, next.HintsShown);
        Assert.False(next.panel!.ActiveSelf);
    }
}
