/*
 * Checks when the events of a clip fire, which components receive them and with what argument. The
 * handlers are components added to the animator's own object, and an event finds them by method
 * name; they count or record their calls, which the tests read after running frames. An event
 * belongs to the stretch of clip time a frame covers, so long frames, loops, zero-length frames
 * and state changes inside a handler are the cases that matter. Handlers are added before the
 * frames whose events they should see.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class ClipEventTests
{
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2f, 6)]
    [InlineData(0.5f, 2)]
    public void An_event_of_a_looping_clip_fires_once_per_pass_on_every_component_that_has_the_method(float speed, int expected)
    {
        // Nothing is played here: the default Idle loops once a second and carries the Strike
        // event. Over 3 s, speed 1 gives three passes and speed 2 gives six. Speed 0.5 gives one
        // and a half, and the event comes early enough in the clip to fire in the half pass too,
        // hence 2.
        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character();
        var striker = animator.Object.AddComponent<Striker>();
        var other = animator.Object.AddComponent<OtherStriker>();
        var derived = animator.Object.AddComponent<DerivedStriker>();
        var bystander = animator.Object.AddComponent<Bystander>();
        // A component below the object is not the object's own.
        var child = animator.Object.FindChild("Body")!.AddComponent<Striker>();
        animator.Speed = speed;

        host.RunGameSeconds(3f);

        Assert.Equal(expected, striker.Strikes);
        Assert.Equal(expected, other.Strikes);
        Assert.Equal(expected, derived.Strikes);
        Assert.Equal(0, bystander.Calls);
        Assert.Equal(0, child.Strikes);
        // The bystander has no handler for Strike, but as other components do, the event must not
        // be logged as unhandled.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Strike"));
    }

    [Fact]
    public void Frames_longer_than_the_clip_raise_every_crossing_once()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Spin", "clip": { "length": 0.1, "loop": true,
                "events": [ { "time": 0.05, "function": "Strike" } ] } } ] } ] }
            """);
        var striker = animator.Object.AddComponent<Striker>();
        // Four frames of 0.25 s cover ten passes of the 0.1 s clip, two and a half per frame. Some
        // crossings, such as the one at 0.25 s, fall right on a frame boundary and must count in
        // one of the two frames, not in both or neither.
        host.Frame(4);
        Assert.Equal(10, striker.Strikes);
    }

    [Fact]
    public void A_zero_length_frame_raises_nothing()
    {
        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Start", "clip": { "length": 1, "loop": true,
                "events": [ { "time": 0, "function": "Strike" } ] } } ] } ] }
            """);
        var striker = animator.Object.AddComponent<Striker>();
        // With the time scale at 0 the frames still run but cover no time, so the event at time 0
        // must neither fire nor be used up.
        host.World.Clock.TimeScale = 0;
        host.Frame(10);
        Assert.Equal(0, striker.Strikes);

        host.World.Clock.TimeScale = 1;
        host.Frame();
        Assert.Equal(1, striker.Strikes);
        // These frames stay within the first pass, so the event at 0 must not fire again before
        // the clip wraps.
        host.Frame(58);
        Assert.Equal(1, striker.Strikes);
    }

    [Fact]
    public void A_strike_of_a_clip_that_plays_once_fires_once_before_the_exit()
    {
        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character();
        var striker = animator.Object.AddComponent<Striker>();
        animator.Play("Attack");
        // The event that raises Damages lies between 0.2 s and 0.3 s of the 0.5 s Attack. The last
        // full second runs through the exit into Idle, where the count must stay at 1.
        host.RunGameSeconds(0.2f);
        Assert.Equal(0, striker.Damages);
        host.RunGameSeconds(0.1f);
        Assert.Equal(1, striker.Damages);
        host.RunGameSeconds(1f);
        Assert.Equal(1, striker.Damages);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Events_pass_their_argument_and_fall_back_to_a_method_without_one()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Talk", "clip": { "length": 1, "events": [
                { "time": 0.1, "function": "Say", "string": "hello" },
                { "time": 0.2, "function": "Power", "float": 2.5 },
                { "time": 0.3, "function": "Count", "int": 7 },
                { "time": 0.4, "function": "Ping", "int": 1 } ] } } ] } ] }
            """);
        var taker = animator.Object.AddComponent<ArgumentTaker>();
        // Two frames cover 0.5 s and so all four events, and the list also checks that they arrive
        // in time order. Ping carries an int, yet its handler takes no argument and is still
        // called.
        host.Frame(2);
        Assert.Equal(new[] { "Say hello", "Power 2.5", "Count 7", "Ping" }, taker.Calls);
    }

    [Fact]
    public void A_handler_that_plays_another_state_ends_the_old_state_s_frame()
    {
        // One frame covers both events of Finish (the longest frame the clock allows).
        using var host = new HeadlessHost(frameTime: 1f / 3f);
        var animator = AnimationFixtures.Character();
        var finisher = animator.Object.AddComponent<Finisher>();
        var striker = animator.Object.AddComponent<Striker>();
        animator.Play("Finish");
        // The first event's handler plays Run in the middle of the frame. Run then stays at 0, as
        // the rest of the frame is not handed on, unlike with a trigger or exit transition.
        host.Frame();
        Assert.Equal(1, finisher.Calls);
        // The Strike at 0.3 belonged to the state that was left.
        Assert.Equal(0, striker.Strikes);
        Assert.True(animator.IsInState("Run"));
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Fact]
    public void An_event_nobody_handles_is_logged_once()
    {
        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character();
        animator.Object.AddComponent<Bystander>();
        // Three seconds cross the event three times, so a single line shows that repeats are kept
        // quiet.
        host.RunGameSeconds(3);
        var line = Assert.Single(host.LogLines, l => l.Contains("'Strike'"));
        Assert.Contains("Hero", line);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var animator = AnimationFixtures.Character();
        animator.Object.AddComponent<Thrower>();
        var striker = animator.Object.AddComponent<Striker>();
        host.Frame(4);
        Assert.Equal(1, striker.Strikes);
        Assert.Contains(host.LogLines, l => l.Contains("Thrower") && l.Contains("broken on purpose"));
    }

    private sealed class Thrower : Engine.Objects.Component
    {
        /// <summary>
        /// The method is private, so the event has to reach non-public methods for the exception to
        /// turn up in the log.
        /// </summary>
        private void Strike() => throw new InvalidOperationException("broken on purpose");
    }
}
