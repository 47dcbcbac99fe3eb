/*
 * Resolves the simple type names in content files, such as a "$type" value, to runtime types. Find
 * answers from a dictionary and otherwise searches the engine's assembly, then the extra ones,
 * then loaded assemblies that reference the engine. The first match wins, so that order decides
 * between types of the same name.
 */
using System.Reflection;

namespace Engine.Content;

/// <summary>Finds the types that content files name by their simple name.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type?> _byName = new();
    private readonly List<Assembly> _assemblies = new();

    public TypeRegistry(IEnumerable<Assembly> extra)
    {
        _assemblies.Add(typeof(TypeRegistry).Assembly);
        foreach (var a in extra)
            if (!_assemblies.Contains(a)) _assemblies.Add(a);
    }

    public Type? Find(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        t = Search(name);
        // A failed search is stored as null too, so an unknown name is searched for only once.
        _byName[name] = t;
        return t;
    }

    private Type? Search(string name)
    {
        foreach (var asm in Candidates())
        {
            Type[] types;
            // When some types cannot be loaded, the exception still carries the others, with null
            // in the failed places.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var type in types)
                if (type.Name == name && !type.IsGenericTypeDefinition && !type.IsNested) return type;
        }
        return null;
    }

    private IEnumerable<Assembly> Candidates()
    {
        foreach (var a in _assemblies) yield return a;
        var engine = typeof(TypeRegistry).Assembly.GetName().Name;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (_assemblies.Contains(a) || a.IsDynamic) continue;
            if (a.GetReferencedAssemblies().Any(r => r.Name == engine)) yield return a;
        }
    }
}
