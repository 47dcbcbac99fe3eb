/*
 * Checks the poses that clip tracks write to the parts of an object: blending between keys,
 * holding the last key and skipping a part that does not exist. Each test runs a known number of
 * frames, then compares the local transform of a part, found by its path below the animated
 * object, with a value worked out from the keys.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Objects;

namespace Engine.Tests.Animation;

public sealed class KeyframeTests
{
    [Theory]
    // Position keys at 0, 0.25 and 1; rotation and scale keys at 0 and 1 only.
    [InlineData(0.5f, 1f, 1f, 45f, 2f)]
    [InlineData(0.125f, 0.5f, 0f, 11.25f, 1.25f)]
    [InlineData(0.875f, 1f, 2.5f, 78.75f, 2.75f)]
    public void A_part_is_posed_between_its_keys(float time, float x, float y, float yaw, float scale)
    {
        // A frame of 1/64 s adds up without rounding, and the tested times are whole frames: 0.125
        // s is 8, 0.5 s is 32 and 0.875 s is 56.
        using var host = new HeadlessHost(frameTime: 1f / 64f);
        var animator = AnimationFixtures.Character();
        var arm = animator.Object.FindChild("Body/ArmL")!.Transform;
        var body = animator.Object.FindChild("Body")!.Transform;
        animator.Play("Run");
        host.Frame((int)(time * 64));

        // Each channel blends between its own neighbouring keys. At 0.5 s the position is a third
        // of the way from 0.25 to 1, so y is 1 on its way to 3, while yaw and scale are halfway
        // from 0 to 1, at 45 degrees and 2.
        AssertNear(new Vector3(x, y, 0), arm.LocalPosition);
        AssertNear(new Vector3(scale), arm.LocalScale);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.99999f, $"rotation {arm.LocalEulerAngles}");
        // Parts without tracks keep their pose.
        Assert.Equal(Vector3.Zero, body.LocalPosition);
    }

    [Fact]
    public void A_clip_that_plays_once_holds_its_last_pose()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Raise", "clip": { "length": 0.5, "tracks": {
                "Body": [ { "t": 0, "position": [0, 0, 0] }, { "t": 0.5, "position": [0, 2, 0] } ] } } } ] } ] }
            """);
        // Two seconds run far past the 0.5 s clip, which has no loop and no exit, so the body must
        // stay at its last key.
        host.Frame(20);
        AssertNear(new Vector3(0, 2, 0), animator.Object.FindChild("Body")!.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_part_is_logged_once_and_the_others_are_still_posed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var animator = AnimationFixtures.Character("""
            { "layers": [ { "states": [ { "name": "Wave", "clip": { "length": 1, "loop": true, "tracks": {
                "Body/ArmR": [ { "t": 0, "position": [0, 0, 0] }, { "t": 1, "position": [1, 0, 0] } ],
                "Body": [ { "t": 0, "position": [0, 0, 0] }, { "t": 1, "position": [0, 0, 4] } ] } } } ] } ] }
            """);
        // After 2.5 s the looping clip is halfway through its third pass, which puts z at 2 of 4.
        // The missing part comes first in the tracks, so it must not stop the one after it.
        host.Frame(25);
        Assert.Single(host.LogLines, l => l.Contains("'Body/ArmR'"));
        AssertNear(new Vector3(0, 0, 2), animator.Object.FindChild("Body")!.Transform.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
