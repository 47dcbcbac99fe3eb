/*
 * Checks what raycasts report: the nearest hit or the full sorted list, ray length, triggers, and
 * colliders that were offset, scaled, moved or turned. Each test places shapes through
 * PhysicsFixture and casts rays whose distances follow from the shapes' faces. Some tests step the
 * world between a change and the ray, while others cast straight away, so both ways of picking up
 * a new pose are covered. Single rays go through the static Physics class, and RaycastAll through
 * the fixture's own system.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Ray_hits_the_nearest_collider_with_point_normal_distance_and_object()
    {
        using var f = new PhysicsFixture();
        f.Box("Far", new Vector3(10, 0, 0), Vector3.One, body: false);
        var near = f.Box("Near", new Vector3(5, 0, 0), Vector3.One, body: false);
        f.Sphere("Behind", new Vector3(-5, 0, 0));

        // The direction has length 2, yet the distance must come out in world units: the near face
        // is at 5 - 0.5 = 4.5, not at 2.25.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, new Vector3(2, 0, 0), 100f, out var hit));
        Assert.Same(near, hit.Object);
        Assert.IsType<BoxCollider>(hit.Collider);
        Assert.Null(hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.X, 3);
        // The normal points out of the box, back towards the ray's origin.
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void Ray_stops_at_its_length_and_misses_when_nothing_is_in_the_way()
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(5, 0, 0), Vector3.One, body: false);

        // The box's face is at 4.5, so a length of 4 falls short while 4.6 below just reaches it.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 4f, out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitY, 100f, out _));
        // A zero direction counts as a miss and must not throw.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 4.6f, out _));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_ray_ignores_them()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(2, 0, 0), Vector3.One, body: false, trigger: true);
        var wall = f.Box("Wall", new Vector3(5, 0, 0), Vector3.One, body: false);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Same(zone, hit.Object);
        // The same ray passes through the zone and goes on to the wall behind it.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out hit, hitTriggers: false));
        Assert.Same(wall, hit.Object);
    }

    [Fact]
    public void Ray_finds_a_collider_by_its_centre_offset_and_the_object_scale()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Scaled", new Vector3(0, 0, 10), Vector3.One, body: false);
        o.Transform.LocalScale = new Vector3(1, 1, 4);
        // The box now spans y from 1.5 to 2.5. The depth scale of 4 gives it a half depth of 2,
        // which puts its near face at z = 10 - 2 = 8.
        o.GetComponent<BoxCollider>()!.Center = new Vector3(0, 2, 0);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        // Passes below the raised box; it would hit if the centre offset were ignored.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
    }

    [Fact]
    public void Static_collider_follows_its_transform()
    {
        using var f = new PhysicsFixture();
        var door = f.Box("Door", new Vector3(0, 0, 5), Vector3.One, body: false);
        // Puts the door into the simulation at its old place first, so the next step has to move
        // an existing static body.
        f.Steps(1);
        door.Transform.Position = new Vector3(0, 3, 5);
        f.Steps(1);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(door, hit.Object);
    }

    [Fact]
    public void Ray_lists_every_collider_nearest_first_up_to_its_length()
    {
        using var f = new PhysicsFixture();
        var far = f.Box("Far", new Vector3(10, 0, 0), Vector3.One, body: false);
        var zone = f.Box("Zone", new Vector3(2, 0, 0), Vector3.One, body: false, trigger: true);
        var near = f.Sphere("Near", new Vector3(5, 0, 0), body: false);
        // Its near face is at 29.5, beyond the ray length of 20, so it must not be listed.
        f.Box("Beyond", new Vector3(30, 0, 0), Vector3.One, body: false);
        // Starts with a stale entry to show that RaycastAll replaces the list's contents instead
        // of adding to them.
        var hits = new List<RaycastHit> { default };

        Assert.Equal(3, f.System.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, hits));
        // Order is by distance and not by creation: far was made first but comes last.
        Assert.Equal(new[] { zone, near, far }, hits.Select(h => h.Object));
        Assert.Equal(new[] { 1.5f, 4.5f, 9.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(4.5f, hits[1].Point.X, 3);
        Assert.Equal(2, f.System.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, hits, hitTriggers: false));
        Assert.Equal(0, f.System.RaycastAll(Vector3.Zero, Vector3.UnitY, 20f, hits));
        // A ray that hits nothing still clears the results of the call before it.
        Assert.Empty(hits);
    }

    [Fact]
    public void A_static_collider_moved_since_the_last_step_is_hit_where_it_is_now()
    {
        using var f = new PhysicsFixture();
        var coin = f.Sphere("Coin", new Vector3(0, 0, 5), body: false);
        f.Steps(1);
        // No step follows this move, so the query itself has to take account of the new position.
        coin.Transform.Position = new Vector3(0, 3, 5);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(coin, hit.Object);
    }

    /// <summary>
    /// Both cases turn the plank, one in place and one together with a move, so a turn must be
    /// noticed even when the position stays the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_turned_with_or_without_a_move_is_hit_in_its_new_pose(bool moved)
    {
        using var f = new PhysicsFixture();
        // A plank along z: four deep, one wide.
        var plank = f.Box("Plank", new Vector3(0, 0, 5), new Vector3(1, 1, 4), body: false);
        f.Steps(1);
        // Far enough aside that nothing of the old place lies on the new rays.
        var at = moved ? new Vector3(10, 0, 8) : new Vector3(0, 0, 5);
        if (moved) plank.Transform.Position = at;
        // A quarter turn about Y swaps the plank's extents, leaving it four wide along x and one
        // deep along z.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.Steps(1);

        // Turned, it lies along x: one deep and wide enough to stop a ray 1.5 to the side.
        var origin = new Vector3(at.X, 0, 0);
        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ, 100f, out var hit));
        Assert.Same(plank, hit.Object);
        // Gives 4.5 in place and 7.5 when moved. Unturned, the near face would be 2 in front of
        // the centre, at 3 or 6.
        Assert.Equal(at.Z - 0.5f, hit.Distance, 3);
        // 1.5 to the side is inside the turned half width of 2 but outside the old one of 0.5.
        Assert.True(PhysicsApi.Raycast(origin + new Vector3(1.5f, 0, 0), Vector3.UnitZ, 100f, out _));
        // Runs along x, 1.5 in front of the centre. The unturned plank reached 2 forward and would
        // be hit; the turned one reaches only 0.5.
        Assert.False(PhysicsApi.Raycast(new Vector3(at.X - 5f, 0, at.Z - 1.5f), Vector3.UnitX, 100f, out _));
    }
}
