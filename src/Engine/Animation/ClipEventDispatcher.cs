/*
 * Raises clip events by calling the named method on the living components of the animator's
 * object. Raise walks the components and asks Find for a delegate; Find caches what Build
 * compiles, and Build picks the method through FindMethod. Exceptions from a handler go to the
 * world and do not stop the other components, and an event that no component handles is logged
 * once per controller name and function.
 */
using System.Linq.Expressions;
using System.Reflection;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Animation;

/// <summary>
/// Calls a clip event's method on the components of an animator's object. Methods are looked up
/// once per (component type, name, argument kind) and compiled to a delegate, so raising an event
/// costs a dictionary look-up per component and no reflection.
/// </summary>
internal sealed class ClipEventDispatcher
{
    private delegate void Invoker(Component target, ClipEvent ev);

    private readonly World _world;
    private readonly Dictionary<(Type, string, ClipEventArgument), Invoker?> _invokers = new();
    private readonly HashSet<(string, string)> _reportedMissing = new();

    public ClipEventDispatcher(World world) => _world = world;

    public void Raise(Animator animator, ClipEvent ev)
    {
        var obj = animator.Object;
        var comps = obj.Components;
        var count = comps.Count;
        var handled = false;
        // Two bounds guard against a handler changing the list: components appended meanwhile are
        // not called, and a shrunken list is not read past its end.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            var invoke = Find(c.GetType(), ev);
            if (invoke == null) continue;
            // Set before the call, so a handler that throws still counts as found and is not
            // logged as missing.
            handled = true;
            try { invoke(c, ev); }
            catch (Exception e) { _world.ReportException(c, e); }
            if (obj.IsDestroyed) return;
        }
        if (!handled && _reportedMissing.Add((animator.RuntimeController?.Name ?? "", ev.Function)))
            _world.Log.Write($"Animation event '{ev.Function}' of controller '{animator.RuntimeController?.Name}' on '{obj.Path}': no component has a method of that name");
    }

    private Invoker? Find(Type type, ClipEvent ev)
    {
        var key = (type, ev.Function, ev.Argument);
        if (!_invokers.TryGetValue(key, out var invoker))
        {
            invoker = Build(type, ev.Function, ev.Argument);
            // A null result is stored as well, so a type without a matching method is searched
            // only once per key.
            _invokers[key] = invoker;
        }
        return invoker;
    }

    private static Invoker? Build(Type type, string name, ClipEventArgument argument)
    {
        // A method taking the event's value wins over one without parameters: a Float event "Hit"
        // calls Hit(float) if the type or a base has it, otherwise Hit().
        var method = FindMethod(type, name, ArgumentType(argument)) ?? (argument == ClipEventArgument.None ? null : FindMethod(type, name, null));
        if (method == null) return null;
        var target = Expression.Parameter(typeof(Component), "target");
        var ev = Expression.Parameter(typeof(ClipEvent), "ev");
        var self = Expression.Convert(target, method.DeclaringType!);
        Expression call = method.GetParameters().Length == 0
            ? Expression.Call(self, method)
            : Expression.Call(self, method, Expression.Property(ev, ArgumentProperty(argument)));
        // Invoker returns void, so a value returned by the handler is discarded.
        return Expression.Lambda<Invoker>(call, target, ev).Compile();
    }

    /// <summary>An instance method of that name, public or not, declared on the type or a base below Component.</summary>
    private static MethodInfo? FindMethod(Type type, string name, Type? parameter)
    {
        // DeclaredOnly makes the loop visit each class in turn, most derived first, which also
        // reaches private methods of base classes that reflection on the derived type leaves out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The parameter type must match exactly; an Int event does not find a method
                // taking a float.
                if (parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
            }
        }
        return null;
    }

    private static Type? ArgumentType(ClipEventArgument a) => a switch
    {
        ClipEventArgument.String => typeof(string),
        ClipEventArgument.Float => typeof(float),
        ClipEventArgument.Int => typeof(int),
        _ => null,
    };

    private static string ArgumentProperty(ClipEventArgument a) => a switch
    {
        ClipEventArgument.String => nameof(ClipEvent.StringValue),
        ClipEventArgument.Float => nameof(ClipEvent.FloatValue),
        _ => nameof(ClipEvent.IntValue),
    };
}
