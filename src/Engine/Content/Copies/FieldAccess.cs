using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Engine.Objects;

namespace Engine.Content.Copies;

/// <summary>
/// Every instance field of a type (a component's own, not the engine's bookkeeping in <see cref="Component"/>, nor
/// a cache marked <see cref="KeptWhenReusedAttribute"/>):
/// read once into boxes when a copy is built, written back from them, without allocating, before it is used again.
/// </summary>
internal sealed class FieldAccess
{
#pragma warning disable RS0030 // a lookup cache shared by every host's threads, never iterated
    private static readonly ConcurrentDictionary<Type, FieldAccess> Cache = new();
#pragma warning restore RS0030

    private readonly Action<object, object?[]> _write;

    private FieldAccess(Type type)
    {
        var fields = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (!f.IsDefined(typeof(KeptWhenReusedAttribute)))
                    fields.Add(f);
        Fields = fields.ToArray();
        _write = BuildWriter(type, Fields);
    }

#pragma warning disable RS0030
    public static FieldAccess For(Type type) => Cache.GetOrAdd(type, static t => new FieldAccess(t));
#pragma warning restore RS0030

    public FieldInfo[] Fields { get; }

    public object?[] Read(object target)
    {
        var values = new object?[Fields.Length];
        for (var i = 0; i < values.Length; i++) values[i] = Fields[i].GetValue(target);
        return values;
    }

    public void Write(object target, object?[] values) => _write(target, values);

    // target.f = (T)values[i] for every field, read-only ones included: reflection's setter would allocate per call.
    private static Action<object, object?[]> BuildWriter(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod("Restore" + type.Name, null, [typeof(object), typeof(object?[])], typeof(FieldAccess).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?[]>>();
    }
}
