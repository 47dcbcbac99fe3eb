/*
 * Uses reflection to list what content may set on a type, once per type, and wraps each member in
 * a slot with a setter and its file and range attributes. For answers from the cache and calls
 * Build on a miss. Build climbs from the type towards its bases, so where a name occurs twice the
 * most derived member is normally the one kept. ValueCompiler looks JSON keys up in the result,
 * and the slots' setters run later, on each object made.
 */
using Engine.Objects;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>A member that content may set: its type and a setter.</summary>
internal sealed record MemberSlot(string Name, Type Type, Action<object, object?> Set, ContentFileAttribute? File = null,
    ContentRangeAttribute? Range = null);

/// <summary>The members of a type that content files may set, by name.</summary>
internal static class MemberMap
{
#pragma warning disable RS0030 // a lookup cache shared by every host's threads, never iterated
    /// <summary>
    /// The inner dictionaries are handed out as they are and shared between threads, so callers
    /// must only read them. Two threads may build the same type at once; one result is kept, and
    /// either would do because Build depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Cache = new();

    public static Dictionary<string, MemberSlot> For(Type type) => Cache.GetOrAdd(type, Build);
#pragma warning restore RS0030

    private static Dictionary<string, MemberSlot> Build(Type type)
    {
        var map = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // The climb stops at Component: of its own members content sees only Enabled, set
            // through a plain cast instead of reflection.
            if (t == typeof(Objects.Component))
            {
                map["Enabled"] = new MemberSlot("Enabled", typeof(bool), (o, v) => ((Objects.Component)o).Enabled = (bool)v!);
                break;
            }
            // DeclaredOnly takes one level at a time, because reflection on a derived type does
            // not return the private fields of its bases, and those may be marked for content too.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Names match by exact case, and a name already taken by a more derived type is
                // passed over.
                if (map.ContainsKey(f.Name) || f.IsInitOnly && !f.IsPublic) continue;
                if (f.GetCustomAttribute<NotContentAttribute>() != null) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var designer = f.GetCustomAttribute<DesignerFieldAttribute>() != null;
                // A non-public field needs the DesignerField mark; a public one is open unless
                // marked NotContent.
                if (!f.IsPublic && !designer) continue;
                var field = f;
                map[f.Name] = new MemberSlot(f.Name, f.FieldType, (o, v) => field.SetValue(o, v), f.GetCustomAttribute<ContentFileAttribute>(),
                    f.GetCustomAttribute<ContentRangeAttribute>());
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (map.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetCustomAttribute<NotContentAttribute>() != null) continue;
                // The setter may be non-public but the getter must be public, so a property with
                // "get; private set;" can be set from content unless it is marked NotContent.
                var setter = p.GetSetMethod(nonPublic: true);
                if (p.GetGetMethod() == null || setter == null) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                var prop = p;
                map[p.Name] = new MemberSlot(p.Name, p.PropertyType, (o, v) => prop.SetValue(o, v), p.GetCustomAttribute<ContentFileAttribute>(),
                    p.GetCustomAttribute<ContentRangeAttribute>());
            }
        }
        return map;
    }
}
