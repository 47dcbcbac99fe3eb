/*
 * Checks when overlapping colliders report a trigger contact, and to whom. Each test builds a
 * small scene in a PhysicsFixture, advances it by a number of steps, and compares what the
 * ContactProbe components recorded. Kinematic bodies are moved by setting their position, so
 * entries and exits happen exactly where a test puts them. Steps must run after a move before its
 * contacts can be read.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone has a collider but no body, so it counts as static. The probe goes on the same
    /// object and records the other side of its contacts.
    /// </summary>
    private static (SceneObject zone, ContactProbe zoneProbe) Zone(PhysicsFixture f, Vector3 at, Vector3 size)
    {
        var zone = f.Box("Zone", at, size, body: false, trigger: true);
        return (zone, zone.AddComponent<ContactProbe>());
    }

    [Fact]
    public void Falling_body_enters_a_static_trigger_once_and_is_not_pushed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The volume spans y = 0 to 2, so the ball starts above it at 4 and ends inside it on the
        // ground.
        var (zone, zoneProbe) = Zone(f, new Vector3(0, 1f, 0), new Vector3(4, 2, 4));
        var ball = f.Sphere("Ball", new Vector3(0, 4f, 0));
        var ballProbe = ball.AddComponent<ContactProbe>();

        f.Steps(150);

        Assert.Equal(new[] { ball }, zoneProbe.Contacts);
        Assert.Equal(new[] { zone }, ballProbe.Contacts);
        // Both sides must hear of the contact in the same frame.
        Assert.Equal(zoneProbe.Frames, ballProbe.Frames);
        // It fell through the volume and rests on the floor inside it, reported no more while staying.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Static_trigger_sees_a_kinematic_body_on_each_entry()
    {
        using var f = new PhysicsFixture();
        var (_, probe) = Zone(f, Vector3.Zero, new Vector3(2, 2, 2));
        var mover = f.Sphere("Mover", new Vector3(-3f, 0, 0), kinematic: true);

        void MoveTo(float x, int frames)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            f.Steps(frames);
        }

        MoveTo(-3f, 5);
        Assert.Empty(probe.Contacts);
        MoveTo(0f, 1);
        Assert.Single(probe.Contacts);
        // The zone reaches from x = -1 to 1, so 0.3 is still inside, and twenty more steps there
        // must add no second report.
        MoveTo(0.3f, 20);
        Assert.Single(probe.Contacts);
        // The steps at x = 3 let the exit register. Without them the move to 0.5 would be a
        // continued stay and not a new entry.
        MoveTo(3f, 5);
        MoveTo(0.5f, 5);
        Assert.Equal(new[] { mover, mover }, probe.Contacts);
    }

    [Fact]
    public void Static_colliders_do_not_report_each_other_and_a_moving_trigger_reports_static_colliders()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, Vector3.One, body: false);
        var wallProbe = wall.AddComponent<ContactProbe>();
        var (_, zoneProbe) = Zone(f, Vector3.Zero, new Vector3(3, 3, 3));
        var sword = f.Box("Sword", new Vector3(0, 0, 4f), new Vector3(0.2f, 0.2f, 1f), trigger: true);
        // Kinematic, so the sword stays at the height and place the test gives it and does not
        // fall.
        sword.GetComponent<RigidBody>()!.IsKinematic = true;
        var swordProbe = sword.AddComponent<ContactProbe>();

        f.Steps(5);
        Assert.Empty(wallProbe.Contacts);
        Assert.Empty(zoneProbe.Contacts);

        // The sword is 1 long, so it now covers z = 0 to 1 and overlaps the wall, which ends at
        // 0.5, and the zone, which ends at 1.5. At z = 4 it touched neither.
        sword.Transform.Position = new Vector3(0, 0, 0.5f);
        f.Steps(2);
        // The moving trigger touches the wall and the static zone.
        Assert.Equal(new[] { sword }, wallProbe.Contacts);
        Assert.Equal(new[] { sword }, zoneProbe.Contacts);
        // Count and membership are checked instead of a sequence, so the order of the two contacts
        // is left open.
        Assert.Equal(2, swordProbe.Contacts.Count);
        Assert.Contains(wall, swordProbe.Contacts);
    }

    [Fact]
    public void Switched_off_trigger_reports_nothing_and_reports_again_when_switched_on()
    {
        using var f = new PhysicsFixture();
        var (zone, probe) = Zone(f, Vector3.Zero, new Vector3(2, 2, 2));
        f.Sphere("Resting", Vector3.Zero, kinematic: true);

        f.Steps(2);
        Assert.Single(probe.Contacts);
        zone.SetActive(false);
        f.Steps(5);
        // The sphere has not moved, yet switching the zone on again counts as a fresh entry and
        // brings the total to 2.
        zone.SetActive(true);
        f.Steps(2);
        Assert.Equal(2, probe.Contacts.Count);
    }

    [Fact]
    public void An_exception_in_a_contact_step_is_logged_and_the_other_side_still_hears()
    {
        using var f = new PhysicsFixture();
        var (zone, _) = Zone(f, Vector3.Zero, new Vector3(2, 2, 2));
        // The zone now carries a probe that throws beside the one that records. The ball's own
        // probe must still be told.
        zone.AddComponent<ThrowingProbe>();
        var ball = f.Sphere("Ball", Vector3.Zero, kinematic: true);
        var ballProbe = ball.AddComponent<ContactProbe>();

        f.Steps(2);
        Assert.Equal(new[] { zone }, ballProbe.Contacts);
        Assert.Contains(f.Host.LogLines, l => l.Contains("ThrowingProbe") && l.Contains("Zone"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_one_side_listening_still_hears_the_contact_once(bool zoneListens, bool ballListens)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), body: false, trigger: true);
        var ball = f.Sphere("Ball", new Vector3(-3f, 0, 0), kinematic: true);
        // A solid neighbour inside the zone overlaps the ball too, but solid against solid is no trigger contact.
        f.Box("Crate", new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f), body: false);
        // A null probe means that side has no listener, and its assertion is skipped below.
        var zoneProbe = zoneListens ? zone.AddComponent<ContactProbe>() : null;
        var ballProbe = ballListens ? ball.AddComponent<ContactProbe>() : null;

        f.Steps(3);
        // The ball starts well outside, so this is its one entry. The ten steps after it would
        // expose a repeated report.
        ball.Transform.Position = Vector3.Zero;
        f.Steps(10);

        if (zoneProbe != null) Assert.Equal(new[] { ball }, zoneProbe.Contacts);
        if (ballProbe != null) Assert.Equal(new[] { zone }, ballProbe.Contacts);
    }

    private sealed class ThrowingProbe : Component
    {
        protected override void OnTriggerContact(SceneObject other) => throw new InvalidOperationException("boom");
    }
}
