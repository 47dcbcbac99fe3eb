/*
 * Drives an Animator through whole frames of a HeadlessHost and checks which state it is in and
 * how far along that state is. Each test makes the host before the character, which is either the
 * default one of AnimationFixtures or one built from inline JSON. Play switches the state at once,
 * while a trigger is only acted on when a frame runs. Normalized time is the time spent in the
 * state, scaled by speed and divided by the clip length, so the expected numbers follow from frame
 * time, frame count, speed and length. It keeps counting past 1 when a clip loops.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    [Fact]
    public void Playing_the_current_state_again_continues_it()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character();
        // Run's clip lasts one second, so ten frames of 0.05 s give 0.5.
        animator.Play("Run");
        host.Frame(10);
        Assert.Equal(0.5f, animator.GetNormalizedTime(), 3);

        // The bare name and the full path both mean the running state, so neither call may rewind
        // it. The next frame adds 0.05 to the 0.5 already played; a restart would read 0.05
        // instead.
        animator.Play("Run");
        animator.Play("Base Layer.Run");
        host.Frame();
        Assert.Equal(0.55f, animator.GetNormalizedTime(), 3);

        // A different state is entered inside the call and starts at 0, so no frame is run before
        // the checks.
        animator.Play("Idle");
        Assert.True(animator.IsInState("Base Layer.Idle"));
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Theory]
    [InlineData("Idle", "Hit", "Attack")]
    [InlineData("Run", "Die", "Death")]
    [InlineData("Attack", "Die", "Death")]
    public void A_trigger_takes_its_transition_and_is_used_up(string from, string trigger, string to)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character();
        animator.Play(from);
        host.Frame();

        // The transition is taken before time advances, so the frame goes to the new state and
        // none of it to the old one. Attack, at 0.5 s long, reads 0.05 / 0.5 = 0.1 after that
        // frame.
        animator.SetTrigger(trigger);
        host.Frame();
        Assert.True(animator.IsInState(to));
        Assert.False(animator.IsTriggerSet(trigger));
        // The new state got the whole frame.
        Assert.Equal(0.05f / animator.GetCurrentStateInfo().Length, animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void A_trigger_waits_until_the_current_state_has_a_transition_on_it()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character();
        animator.Play("Run");
        // Run has no transition on Hit, so the trigger stays set through all five frames instead
        // of being dropped.
        animator.SetTrigger("Hit");
        host.Frame(5);
        Assert.True(animator.IsInState("Run"));
        Assert.True(animator.IsTriggerSet("Hit"));

        // Hit is still pending from the time in Run, so Idle takes it on its first frame without a
        // second SetTrigger.
        animator.Play("Idle");
        host.Frame();
        Assert.True(animator.IsInState("Attack"));

        // The earlier Hit was used up by the move to Attack, so this one is new. Resetting it
        // before a frame runs must leave nothing for Idle to react to.
        animator.Play("Idle");
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        host.Frame();
        Assert.True(animator.IsInState("Idle"));
    }

    [Theory]
    // Attack: 0.5 s, once, leaves for Idle at normalized time 1.
    [InlineData("Attack", 0.45f, "Attack", 0.9f)]
    [InlineData("Attack", 0.55f, "Idle", 0.05f)]
    // Taunt: a 0.4 s loop that leaves after two and a half passes (1 s).
    [InlineData("Taunt", 0.95f, "Taunt", 2.375f)]
    [InlineData("Taunt", 1.1f, "Idle", 0.1f)]
    public void An_exit_transition_leaves_at_its_normalized_time(string state, float seconds, string expected, float normalized)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character();
        animator.Play(state);
        // Taunt shows the sums: 0.95 s / 0.4 s = 2.375 passes, still short of 2.5, while 1.1 s is
        // 0.1 s past the exit at 1 s and reads 0.1 in the one-second Idle. For Attack, 0.55 s is
        // 0.05 s past its end.
        host.RunGameSeconds(seconds);

        Assert.True(animator.IsInState(expected), $"in {animator.GetCurrentState()}");
        // The time past the exit carries into the next state.
        Assert.Equal(normalized, animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void State_speed_and_animator_speed_multiply()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Slow", "speed": 0.5, "clip": { "length": 1, "loop": true } } ] } ] }
            """);
        // Four frames of 0.05 s are 0.2 s; times 3 for the animator and 0.5 for the state makes
        // 0.3 s of a one-second clip. Using only one of the factors would give 0.6 or 0.1.
        animator.Speed = 3;
        host.Frame(4);
        Assert.Equal(0.3f, animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void The_full_path_hash_is_stable_and_matches_the_current_state()
    {
        // Pinned: game code compares hashes computed in other runs and builds.
        Assert.Equal(-1785057002, Animator.StringToHash("Base Layer.Run"));
        Assert.NotEqual(Animator.StringToHash("Base Layer.Run"), Animator.StringToHash("Base Layer.Idle"));

        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character();
        // The default state is already current before the first frame, so its hash can be read
        // straight away.
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), animator.GetCurrentStateFullPathHash(0));
        animator.Play("Run");
        host.Frame();
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), animator.GetCurrentStateFullPathHash(0));
        // The state info answers to the short name as well as the full path, whereas the hash
        // compared above is that of the full path.
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.True(info.IsName("Base Layer.Run"));
        Assert.False(info.IsName("Idle"));
    }

    [Fact]
    public void A_switched_off_animator_neither_advances_nor_raises_events_nor_poses()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var animator = AnimationFixtures.Character();
        var striker = animator.Object.AddComponent<Striker>();
        var arm = animator.Object.FindChild("Body/ArmL")!.Transform;
        host.Frame(2);
        animator.Enabled = false;
        var time = animator.GetNormalizedTime();
        // Two seconds would carry Idle past its Strike event if the animator still ran, so zero
        // strikes means something here.
        host.RunGameSeconds(2);
        Assert.Equal(time, animator.GetNormalizedTime());
        Assert.Equal(0, striker.Strikes);

        // Play is called while the animator is off, and the arm is put where no clip puts it. If
        // the marker is still there after five frames, no pose was written.
        animator.Play("Run");
        arm.LocalPosition = new(9, 9, 9);
        host.Frame(5);
        Assert.Equal(new System.Numerics.Vector3(9, 9, 9), arm.LocalPosition);

        // Run has a track for this arm, so the first frame after switching on must overwrite the
        // marker.
        animator.Enabled = true;
        host.Frame();
        Assert.NotEqual(new System.Numerics.Vector3(9, 9, 9), arm.LocalPosition);
    }

    [Fact]
    public void A_layer_without_a_name_but_the_first_and_a_second_layer_play_side_by_side()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var animator = AnimationFixtures.Character("""
            { "layers": [
                { "states": [ { "name": "Run", "clip": { "length": 1, "loop": true } } ] },
                { "name": "Face", "default": "Blink", "states": [
                    { "name": "Smile", "clip": { "length": 1 } },
                    { "name": "Blink", "clip": { "length": 0.5, "loop": true } },
                    { "name": "Run", "clip": { "length": 1 } } ] } ] }
            """);
        // Both layers advance by the same 0.2 s: the 0.5 s Blink reads 0.4 and the one-second Run
        // reads 0.2. Blink plays because the layer names it as default, although Smile is listed
        // first.
        host.Frame(2);
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), animator.GetCurrentStateFullPathHash(0));
        Assert.Equal(Animator.StringToHash("Face.Blink"), animator.GetCurrentStateFullPathHash(1));
        Assert.Equal(0.4f, animator.GetNormalizedTime(1), 4);

        // A bare name is the first layer that has it; a full path picks the layer.
        animator.Play("Smile");
        // Both layers have a state called Run, so the path is needed to reach the second one. The
        // first layer must keep its 0.2, which shows that playing in one layer does not touch the
        // other.
        animator.Play("Face.Run");
        Assert.True(animator.IsInState("Face.Run"));
        Assert.True(animator.IsInState("Base Layer.Run"));
        Assert.Equal(0.2f, animator.GetNormalizedTime(0), 4);
    }

    [Fact]
    public void Unknown_states_and_triggers_are_logged_once_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var animator = AnimationFixtures.Character();
        // The bad calls are repeated over five frames so that a message logged per call or per
        // frame would fail the Single checks below.
        for (var i = 0; i < 5; i++)
        {
            animator.Play("Fly");
            animator.SetTrigger("Jump");
            host.Frame();
        }
        Assert.True(animator.IsInState("Idle"));
        Assert.Single(host.LogLines, l => l.Contains("no state 'Fly'"));
        Assert.Single(host.LogLines, l => l.Contains("no trigger 'Jump'"));
    }
}
