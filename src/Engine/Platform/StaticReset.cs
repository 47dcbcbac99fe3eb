/*
 * Clears static state through reflection: ResetAll goes over the loaded assemblies, keeps the
 * engine's own and those that reference it by name, and invokes their marked parameterless static
 * methods. What the search finds is kept per assembly in Cache, so calling the public Find earlier
 * leaves ResetAll little but the invoking. An assembly loaded after that is searched on the next
 * pass.
 */
using System.Reflection;

namespace Engine.Platform;

/// <summary>Marks a static method (no parameters) that clears a type's statics when a new host starts.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetStaticsAttribute : Attribute { }

internal static class StaticReset
{
    private static readonly Dictionary<Assembly, MethodInfo[]> Cache = new();

    public static void ResetAll()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!ReferencesEngine(asm)) continue;
            foreach (var m in MethodsOf(asm)) m.Invoke(null, null);
        }
    }

    /// <summary>Finds the reset methods of the assemblies loaded now, resetting nothing: the search is the slow part.</summary>
    public static void Find()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (ReferencesEngine(asm)) MethodsOf(asm);
    }

    private static MethodInfo[] MethodsOf(Assembly asm)
    {
        // The lock is held during the search too, so two threads asking for one assembly search it
        // once and the second gets the stored array.
        lock (Cache)
        {
            if (!Cache.TryGetValue(asm, out var methods))
            {
                methods = Find(asm);
                Cache[asm] = methods;
            }
            return methods;
        }
    }

    private static bool ReferencesEngine(Assembly asm)
    {
        var engine = typeof(StaticReset).Assembly;
        if (asm == engine) return true;
        if (asm.IsDynamic) return false;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engine.GetName().Name) return true;
        return false;
    }

    private static MethodInfo[] Find(Assembly asm)
    {
        var list = new List<MethodInfo>();
        Type[] types;
        // When some types cannot load, the exception's Types array has null in their places;
        // dropping those lets the remaining types still be searched.
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<ResetStaticsAttribute>() != null && m.GetParameters().Length == 0)
                    list.Add(m);
        return list.ToArray();
    }
}
