/*
 * Checks that steady animation frames put nothing on the managed heap. The local Run function
 * makes game-like calls on twenty hero characters, then advances the animation system directly
 * rather than through whole host frames. A warm-up pass comes before the measured one, and the
 * closing asserts show that events, transitions and poses really happened, so the zero does not
 * come from idle animators.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void Advancing_animators_with_events_transitions_and_poses_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var a = AnimationFixtures.Character(name: "Hero" + i);
            a.Object.AddComponent<Striker>();
            a.Object.AddComponent<OtherStriker>();
            animators.Add(a);
        }
        var system = host.World.GetSystem<AnimationSystem>();
        var strikers = animators.ConvertAll(a => a.GetComponent<Striker>()!);

        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Odd animators get Hit at frames 0, 60 and so on: Attack lasts 0.5 s, 30 frames,
                // which leaves Idle time to reach its Strike event at 0.3 s.
                for (var i = 0; i < animators.Count; i++)
                {
                    var a = animators[i];
                    // Game code asks for the same state every frame.
                    if (i % 2 == 0) a.Play("Run");
                    else if (f % 60 == 0) a.SetTrigger("Hit");
                    _ = a.GetCurrentStateFullPathHash(0);
                    _ = a.GetCurrentStateInfo(0).IsName("Base Layer.Attack");
                }
                system.CallFrameAdvance(1f / 60f);
            }
        }

        // The first pass builds the event delegates and finds the parts.
        Run(120);
        // The counter covers the current thread alone, so tests running in parallel cannot disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The idle ones struck and were hit into the attack; the running ones were posed.
        for (var i = 0; i < animators.Count; i++)
        {
            if (i % 2 == 1) Assert.True(strikers[i].Strikes > 0 && strikers[i].Damages > 0, $"animator {i}");
            else Assert.NotEqual(System.Numerics.Vector3.Zero, animators[i].Object.FindChild("Body/ArmL")!.Transform.LocalPosition);
        }
    }
}
