using System.Runtime.InteropServices;
using Engine.Loop;
using Engine.Scenes;

namespace Desktop;

/// <summary>
/// Gives memory back once a scene has loaded, when a pause is expected anyway. In the window the game allocates
/// so little per frame that the collector may not run for minutes, and the C allocator keeps the pages the GL
/// driver freed after its busiest frames (its own use stays flat); both read as a resident size that only grows.
/// </summary>
public sealed class LoadTimeTidy : IDisposable
{
    private readonly World _world;
    private bool _due;
    private bool _trimWorks = OperatingSystem.IsLinux();

    public LoadTimeTidy(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode) => _due = true;

    /// <summary>Called after a frame is drawn, so the replaced scene's objects are already gone.</summary>
    public void AfterFrame()
    {
        if (!_due) return;
        _due = false;
        GC.Collect();
        if (!_trimWorks) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own policy.
            _trimWorks = false;
        }
    }

    public void Dispose() => _world.Scenes.SceneLoaded -= OnSceneLoaded;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
