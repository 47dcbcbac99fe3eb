using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// While the lobby idles, a worker thread has the runtime compile the methods of the engine, the game and the physics
/// library, so the first battle's frame runs code that is ready instead of compiling it as it goes. Compiling changes
/// no result; a method the worker has not reached yet is compiled on first use as before.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Starts the worker at a low priority; it ends by itself.</summary>
    public static void Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToArray();
        var worker = new Thread(() => Compile(list)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        worker.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(declared), .. type.GetConstructors(declared)]; }
                catch (Exception) { continue; }
                foreach (var method in methods)
                {
                    // Nothing to compile (abstract, a call into a native library) or nothing to compile it for (open generics).
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
                        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                        continue;
                    // A method the runtime will not compile ahead is compiled on first use; an error here, on a worker,
                    // would end the process.
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { }
                }
            }
        }
    }
}
