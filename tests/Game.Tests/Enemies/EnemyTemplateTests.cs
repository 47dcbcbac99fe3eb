/*
 * Checks the shipped enemy templates and profiles as content: the body's parts and joints, how the
 * animated body becomes a falling one, and how the two basic kinds compare. The first two tests
 * spawn an enemy in an EnemyArena without a hero, so it just walks until a fatal blow hands its
 * parts to the physics. The last one reads the shipped profiles in a plain GameWorld, because the
 * arena would replace them with its own.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Enemies;

public class EnemyTemplateTests
{
    /// <summary>
    /// Paths from the enemy's root. "Body" is only the parent; the other six carry the rigid bodies
    /// counted below.
    /// </summary>
    private static readonly string[] Parts = ["Body", "Body/Torso", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/LegL", "Body/LegR"];
    /// <summary>
    /// The parts jointed to the torso, which is the hub and so is absent here.
    /// </summary>
    private static readonly string[] Limbs = ["Body/Head", "Body/ArmL", "Body/ArmR", "Body/LegL", "Body/LegR"];

    [Theory]
    [MemberData(nameof(ShippedContent.EnemyKindRows), MemberType = typeof(ShippedContent))]
    public void AnEnemyTemplateBuildsABodyTheAnimatorPosesAndARagdollHeldByJoints(string template)
    {
        // The controller name is read from the shipped template, so the check below compares the
        // built enemy with its own content for each kind.
        var controller = ShippedContent.TemplateField(template, "Animator", "Controller");
        Assert.NotNull(controller);
        using var a = new EnemyArena([new(0, 0, 12), new(0, 0, 20)], withHero: false);
        var enemy = a.Spawn(template);
        var root = enemy.Object;

        var trigger = root.GetComponent<BoxCollider>();
        Assert.NotNull(trigger);
        Assert.True(trigger.IsTrigger);
        Assert.Null(root.GetComponent<RigidBody>());
        Assert.NotNull(root.GetComponent<NavAgent>());
        Assert.NotNull(root.GetComponent<EnemyAnimator>());
        Assert.NotNull(root.GetComponent<RagdollEnemy>());
        var anim = root.GetComponent<Animator>()!;
        Assert.Equal(controller, anim.RuntimeController!.Name);
        var bar = root.FindChild("HealthBar")!;
        Assert.Equal(CanvasRenderMode.WorldSpace, bar.GetComponent<Canvas>()!.RenderMode);
        Assert.NotNull(bar.GetComponent<UISlider>());

        foreach (var p in Parts) Assert.NotNull(root.FindChild(p));
        var torso = root.FindChild("Body/Torso")!.GetComponent<RigidBody>()!;
        var bodies = root.GetComponentsInChildren<RigidBody>();
        Assert.Equal(6, bodies.Count);
        foreach (var b in bodies)
        {
            Assert.True(b.IsKinematic, b.Name);
            Assert.NotNull(b.Object.GetComponent<Collider>());
        }
        foreach (var limb in Limbs)
            Assert.Same(torso, root.FindChild(limb)!.GetComponent<Joint>()!.ConnectedBody);

        // Walking: the enemy takes its profile's speed and its legs swing with the run clip.
        a.Host.RunGameSeconds(0.4f);
        Assert.Equal("Enemy", root.Tag);
        Assert.True(anim.IsInState("Run"));
        Assert.NotEqual(Quaternion.Identity, root.FindChild("Body/LegL")!.Transform.LocalRotation);
        Assert.DoesNotContain(a.World.Log.Lines, l => l.Contains("not below") || l.Contains("Exception") || l.Contains("no component"));
        // While the animation leads, the parts cost the physics world nothing.
        var physics = a.World.GetSystem<PhysicsSystem>();
        // Taken while the parts are out of the simulation, so after death the count must grow by
        // exactly the number of parts.
        var inWorld = physics.BodyCount;
        Assert.All(bodies, b => Assert.False(b.Simulated, b.Name));

        // Enough to pass a shield too.
        enemy.ApplyAttack(8191, false, new Vector3(0, 4, 3));
        // Three frames, 0.05 s, outlast the short wait between the fatal blow and the parts being
        // released.
        a.Host.Frame(3);
        Assert.All(root.GetComponentsInChildren<Joint>(), j => Assert.True(j.IsConnected, j.Name));
        Assert.Equal(inWorld + bodies.Count, physics.BodyCount);
    }

    [Fact]
    public void AKilledEnemyFallsToTheGroundInOnePieceThrownAwayFromTheBlow()
    {
        using var a = new EnemyArena([new(3, 0, 4), new(3, 0, 12)], withHero: false);
        var ground = new SceneObject("Ground");
        // Half the box's height of 1 below zero, which puts the floor's surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var enemy = a.Spawn();
        a.Host.RunGameSeconds(0.5f);
        var root = enemy.Object;
        var torso = root.FindChild("Body/Torso")!.Transform;
        var start = torso.Position;
        var blow = new DeathHitDirection { upStairs = 4 }.GetDeathDirection(Vector3.Zero, enemy.Transform.Position);
        enemy.ApplyAttack(1000, false, blow);
        a.Host.Frame(2);
        var joints = root.GetComponentsInChildren<Joint>();
        Assert.All(joints, j => Assert.True(j.IsConnected, j.Name));
        // Stores each joint's anchor in the connected body's own space while the joints are fresh.
        // Mapping it back to the world later and measuring to the anchor tells how far the joint
        // has been pulled apart.
        var gauges = joints.Select(j => (j, local: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor)))).ToList();

        var worst = 0f;
        var peak = start.Y;
        // 150 frames, or 2.5 s, follow the flight and the fall. The worst gap and the highest
        // torso position are kept from every frame, as the end pose alone would hide both.
        for (var i = 0; i < 150; i++)
        {
            a.Host.Frame();
            peak = MathF.Max(peak, torso.Position.Y);
            foreach (var (j, local) in gauges)
                worst = MathF.Max(worst, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(local)));
        }

        Assert.True(worst < 0.1f, $"a joint opened by {worst}");
        Assert.True(peak > start.Y + 0.3f, "the body was not lifted");
        var moved = torso.Position - start;
        // Height is left out, so the lift cannot pass for movement away from the attacker.
        var away = Vector3.Normalize(new Vector3(blow.X, 0, blow.Z));
        Assert.True(Vector3.Dot(new Vector3(moved.X, 0, moved.Z), away) > 0.5f, moved.ToString());
        Assert.InRange(torso.Position.Y, -0.05f, 0.8f);
        foreach (var b in root.GetComponentsInChildren<RigidBody>())
            Assert.True(b.Transform.Position.Y > -0.1f, $"{b.Name} sank into the floor");

        // Once it lies still it is frozen as it lies and leaves the simulation, well before it goes.
        var ragdoll = root.GetComponent<RagdollEnemy>()!;
        Assert.True(a.Host.RunUntil(() => ragdoll.IsFrozen, 60 * 4), "the body never came to rest");
        var parts = root.GetComponentsInChildren<RigidBody>();
        Assert.All(parts, b => Assert.False(b.Simulated, b.Name));
        // Turned into an array at once; a lazy query would read the later positions and compare
        // them with themselves.
        var pose = parts.Select(b => b.Transform.Position).ToArray();
        a.Host.RunGameSeconds(0.5f);
        Assert.Equal(pose, parts.Select(b => b.Transform.Position).ToArray());
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void TheWalkerIsTheSturdySlowHardHitterAndTheRunnerTheQuickFragileValuableOne()
    {
        using var w = new GameWorld();
        // Only the relations between the two kinds are checked, so the numbers can be tuned as
        // long as each keeps its character.
        var walker = w.World.Content.LoadAsset<EnemyProfile>("EnemyWalkerProfile");
        var runner = w.World.Content.LoadAsset<EnemyProfile>("EnemyRunnerProfile");
        Assert.True(walker.MaxHP > 2 * runner.MaxHP);
        Assert.True(walker.Speed < runner.Speed);
        Assert.True(walker.Damage > runner.Damage);
        Assert.True(runner.Points > walker.Points);

        // Each path of the village ends near the hero's spot; an enemy must reach the hero from there, or it would walk off unharmed.
        w.World.Scenes.LoadNow("LevelVillage");
        foreach (var path in Instances.FindComponents<PathEnemyes>())
        {
            // The length of a position is its distance from the origin, which is taken as the
            // hero's spot. It must be below both attack distances, so lowering either one or
            // moving a path's end can break this.
            var end = path.pathPoints[^1].Position.Length();
            Assert.True(end < runner.AttackDistance && end < walker.AttackDistance, $"{path.pathName} ends {end} away");
        }
    }
}
