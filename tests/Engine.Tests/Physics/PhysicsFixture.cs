/*
 * Gives each physics test a private headless world in which one frame is one physics step, with
 * helpers that place ready-made bodies in it. The constructor creates a temporary directory, lets
 * the caller write content, and only then starts the host on it. Tests next build objects, call
 * Steps to advance, and read the results; Dispose shuts the host down and removes the directory.
 * ContactProbe is a component that a test adds to an object to log its trigger contacts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless host stepping one 0.02 s physics step per frame, and shortcuts to build bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;
    private readonly string _dir = Directory.CreateTempSubdirectory("physics-tests").FullName;

    public PhysicsFixture(Action<string>? writeContent = null)
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        // Runs before the host exists, so templates written here are in place when the world is
        // created.
        writeContent?.Invoke(content);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = 1, DataDirectory = Path.Combine(_dir, "data"), ContentDirectory = content, LogFile = false,
        }, frameTime: Step);
        // Has to match the frame time given to the host, or Steps(n) would no longer mean n
        // physics steps.
        Host.World.Clock.FixedDeltaTime = Step;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsSystem System => World.GetSystem<PhysicsSystem>();

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public SceneObject Ground()
    {
        var g = new SceneObject(World, "Ground");
        // Half the thickness of 1 below zero, which brings the top face to y = 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return g;
    }

    public SceneObject Sphere(string name, Vector3 at, float radius = 0.5f, bool kinematic = false, bool body = true)
    {
        var o = new SceneObject(World, name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        // Without a RigidBody the collider stands in the world as a static shape.
        if (body) o.AddComponent<RigidBody>().IsKinematic = kinematic;
        return o;
    }

    public SceneObject Box(string name, Vector3 at, Vector3 size, bool body = true, bool trigger = false)
    {
        var o = new SceneObject(World, name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body) o.AddComponent<RigidBody>();
        return o;
    }

    public void Steps(int count) => Host.Frame(count);

    public void Dispose()
    {
        // The host goes first because its data and content directories lie inside the one being
        // deleted. A directory that is still held by something must not fail the test, so an
        // IOException is ignored.
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Records the trigger contacts its object receives.</summary>
internal sealed class ContactProbe : Component
{
    /// <summary>
    /// Filled in step with Frames: the same index in both lists belongs to the same contact. An
    /// object is added again for each further call.
    /// </summary>
    public readonly List<SceneObject> Contacts = new();
    public readonly List<long> Frames = new();

    protected override void OnTriggerContact(SceneObject other)
    {
        Contacts.Add(other);
        Frames.Add(Object.World.Clock.FrameCount);
    }
}
