using System.Collections;
using System.Reflection;
using Engine.Objects;

namespace Engine.Content.Copies;

/// <summary>
/// What a freshly built copy's components hold, taken before the copy's first step: their fields, the contents of
/// the lists and arrays they made for themselves, and the same for the plain objects they own. Putting it back
/// makes a removed copy what it was when it was built. Shared things (content assets, templates, scene objects,
/// components, strings, delegates) are kept as references; a kind of state it cannot put back is named instead.
/// </summary>
internal sealed class StateCapture
{
    private readonly List<Restore> _steps = new();
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Why the copy cannot be put back as new (the first such field), or null.</summary>
    public string? Problem { get; private set; }

    public Restore[] Steps => _steps.ToArray();

    public void Take(object target, string where)
    {
        if (Problem != null || !_seen.Add(target)) return;
        var access = FieldAccess.For(target.GetType());
        var values = access.Read(target);
        _steps.Add(new FieldsRestore(target, access, values));
        for (var i = 0; i < values.Length && Problem == null; i++)
            Follow(values[i], where, access.Fields[i].Name);
    }

    private void Follow(object? value, string owner, string field)
    {
        switch (value)
        {
            case null or string or Delegate or Type or Template or ConfigAsset or SceneObject or Component or Transform:
                return;
            case Array array:
                _steps.Add(new ArrayRestore(array, (Array)array.Clone()));
                if (!array.GetType().GetElementType()!.IsValueType)
                    foreach (var item in array) Follow(item, owner, field + "[]");
                return;
            case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var items = new object?[list.Count];
                list.CopyTo(items, 0);
                _steps.Add(new ListRestore(list, items));
                foreach (var item in items) Follow(item, owner, field + "[]");
                return;
            case ICollection collection:
                var clear = collection.GetType().GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                if (collection.Count != 0 || clear == null) { Problem = $"{owner}.{field}: a filled {collection.GetType().Name}"; return; }
                _steps.Add(new ClearRestore(collection, clear));
                return;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A value is put back whole; what it refers to must be shared.
            foreach (var f in ReferenceFields(type))
                if (f.GetValue(value) is { } inner && !IsShared(inner))
                    Problem = $"{owner}.{field}.{f.Name}: a {inner.GetType().Name} inside a value";
            return;
        }
        // A library's object may hold what cannot be put back (handles, caches); only our own plain objects are followed.
        var ns = type.Namespace ?? "";
        if (ns is "System" or "Jitter2" or "Raylib_cs" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Jitter2.", StringComparison.Ordinal))
        {
            Problem = $"{owner}.{field}: a {type.Name}";
            return;
        }
        Take(value, type.Name);
    }

#pragma warning disable RS0030 // a lookup cache shared by every host's threads, never iterated
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> ValueReferences = new();

    private static FieldInfo[] ReferenceFields(Type valueType) => ValueReferences.GetOrAdd(valueType, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.FieldType.IsValueType).ToArray());
#pragma warning restore RS0030

    private static bool IsShared(object value) =>
        value is string or Delegate or Type or Template or ConfigAsset or SceneObject or Component or Transform;
}

/// <summary>One step of putting a copy back as it was built; none allocates.</summary>
internal abstract class Restore
{
    public abstract void Apply();
}

internal sealed class FieldsRestore(object target, FieldAccess access, object?[] values) : Restore
{
    public override void Apply() => access.Write(target, values);
}

internal sealed class ArrayRestore(Array array, Array saved) : Restore
{
    public override void Apply() => Array.Copy(saved, array, saved.Length);
}

internal sealed class ListRestore(IList list, object?[] items) : Restore
{
    public override void Apply()
    {
        list.Clear();
        for (var i = 0; i < items.Length; i++) list.Add(items[i]);
    }
}

internal sealed class ClearRestore(object collection, MethodInfo clear) : Restore
{
    private readonly Action _clear = clear.CreateDelegate<Action>(collection);

    public override void Apply() => _clear();
}
