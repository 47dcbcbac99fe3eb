/*
 * Gives game code static access to the services of whichever world is current, so callers need no
 * world reference. Members look up World.Current when called and forward to its clock, input, log,
 * random source, objects or data folder; nothing is cached here, so a change of world shows at the
 * next call. While no world is current, World.Current throws InvalidOperationException.
 */
using Engine.Content;
using System.Numerics;
using Engine.Controls;
using Engine.Loop;
using Engine.Objects;

namespace Engine;

/// <summary>Frame time of the current world.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;
    /// <summary>
    /// Already scaled: a 0.02 s frame at scale 0.5 gives 0.01. Inside a physics step it is still
    /// the frame's delta, not FixedDeltaTime.
    /// </summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// Narrowed from the clock's double total: near 100,000 s, neighbouring float values lie about
    /// 0.008 s apart.
    /// </summary>
    public static float GameTime => (float)C.Time;
    public static float RealTime => (float)C.RealTime;
    public static long FrameCount => C.FrameCount;
    /// <summary>
    /// A new scale counts from the next BeginFrame; this frame's DeltaTime stays as it is.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>
    /// At 0 or below the world runs no physics steps.
    /// </summary>
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}

/// <summary>Input of the current frame.</summary>
public static class Input
{
    /// <summary>
    /// Feeders and frame hooks work on this state before a frame's game steps run, and World.Step
    /// calls EndFrame on it last.
    /// </summary>
    private static InputState S => World.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 ScreenSize => S.ScreenSize;
    public static int TouchCount => S.TouchCount;
    public static bool TouchSupported => S.TouchSupported;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static string TypedText => S.TypedText;
    public static bool GamepadConnected => S.GamepadConnected;
    public static Vector2 LeftStick => S.LeftStick;
    public static bool GetPadButton(PadButton b) => S.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => S.GetPadButtonDown(b);
}

/// <summary>The debug log: one line per call.</summary>
public static class Log
{
    public static void Write(string line) => World.Current.Log.Write(line);
    /// <summary>
    /// A null value, or a ToString that returns null, logs "Null". A null literal or string
    /// variable picks the string overload instead.
    /// </summary>
    public static void Write(object? value) => World.Current.Log.Write(value?.ToString() ?? "Null");
    /// <summary>A line the console shows even when it is quiet (see <see cref="Platform.DebugLog.Notice"/>).</summary>
    public static void Notice(string line) => World.Current.Log.Notice(line);
}

/// <summary>Uniform random numbers from the world's seeded source.</summary>
public static class Rand
{
    /// <summary>A whole number from min up to, not including, max.</summary>
    public static int Range(int min, int maxExclusive) => World.Current.Random.Range(min, maxExclusive);
    /// <summary>A real number from min to max, both included.</summary>
    public static float Range(float min, float maxInclusive) => World.Current.Random.Range(min, maxInclusive);
    public static float Value => World.Current.Random.Range(0f, 1f);
}

/// <summary>Creating, destroying and finding objects in the current world.</summary>
public static class Instances
{
    private static World W => World.Current;

    /// <summary>
    /// Null position and rotation mean "not given", which the template can tell apart from an
    /// explicit zero or identity.
    /// </summary>
    public static SceneObject Create(Template template) => template.Instantiate(W, null, null, null);
    public static SceneObject Create(Template template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(W, position, rotation, null);
    public static SceneObject Create(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Instantiate(W, position, rotation, parent);
    public static SceneObject Create(Template template, Transform parent) => template.Instantiate(W, null, null, parent);

    /// <summary>
    /// Only marks and queues the object; removal comes after the late updates. Null or already
    /// marked objects are ignored.
    /// </summary>
    public static void Destroy(SceneObject? obj) => W.Destroy(obj);
    /// <summary>
    /// Counts scaled time, so it stands still at time scale 0; zero or negative seconds act as the
    /// plain Destroy.
    /// </summary>
    public static void Destroy(SceneObject? obj, float seconds) => W.Destroy(obj, seconds);
    public static void Destroy(Component? c) => W.Destroy(c);
    /// <summary>
    /// Disable and destroyed steps of the whole tree run before this returns, so the caller must
    /// not rely on the object afterwards.
    /// </summary>
    public static void DestroyNow(SceneObject? obj) => W.DestroyNow(obj);

    /// <summary>
    /// Scans objects in registration order and returns the first active match, or null.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) => W.FindWithTag(tag);
    /// <summary>
    /// Matches are appended to a list passed in; it is not cleared, so a caller that reuses one
    /// must clear it first.
    /// </summary>
    public static List<SceneObject> FindAllWithTag(string tag, List<SceneObject>? into = null) => W.FindAllWithTag(tag, into);
    public static SceneObject? FindByName(string name) => W.FindByName(name);
    public static T? FindComponent<T>(bool includeInactive = false) where T : class => W.FindComponent<T>(includeInactive);
    public static List<T> FindComponents<T>(bool includeInactive = false, List<T>? into = null) where T : class =>
        W.FindComponents(includeInactive, into);
}

/// <summary>Application-wide notifications and requests.</summary>
public static class App
{
    /// <summary>
    /// Only sets a flag; the rest of the current frame still runs.
    /// </summary>
    public static void Quit() => World.Current.RequestQuit();
    public static string DataPath => World.Current.DataFolder.Path;
}
