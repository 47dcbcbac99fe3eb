using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Objects;

/// <summary>Which per-frame steps a component kind overrides, so the loop skips empty calls.</summary>
internal readonly record struct StepMask(bool Update, bool Physics, bool Late, bool Tapped, bool Contact)
{
#pragma warning disable RS0030 // a lookup cache shared by every host's threads, never iterated
    private static readonly ConcurrentDictionary<Type, StepMask> Cache = new();

    public static StepMask For(Type type) => Cache.GetOrAdd(type, static t => new StepMask(
        Overrides(t, "OnUpdate"), Overrides(t, "OnPhysicsStep"), Overrides(t, "OnLateUpdate"), Overrides(t, "OnTapped"),
        Overrides(t, "OnTriggerContact")));
#pragma warning restore RS0030

    /// <summary>Whether the world lists the component for a step (tapping is asked of objects, not listed).</summary>
    public bool InAnyList => Update || Physics || Late || Contact;

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
