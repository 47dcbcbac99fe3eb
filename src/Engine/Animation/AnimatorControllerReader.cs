/*
 * Turns the parsed JSON of one animation controller into an AnimatorController, checking it on the
 * way. Read makes a new reader for each controller; shared clips are read first, then the layers
 * with their states, transitions and inline clips. While reading, trigger names and part paths are
 * gathered in two lists, and transitions and tracks keep indexes into them. Those lists go to the
 * controller at the end, so an Animator can size its own arrays from them and use the same
 * indexes. The first problem found throws a ContentException, so no half-read controller is
 * returned.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// Reads the controller format described in content/animations/README.md. Every check happens
/// here, so a broken file fails when it is read, naming the file, the layer or state, and the field.
/// </summary>
internal sealed class AnimatorControllerReader
{
    /// <summary>
    /// Each of these lists does two jobs: CheckKeys refuses a key that is not in it, and prints the
    /// list in the error. A new field in the format needs its key added here as well as code to
    /// read it.
    /// </summary>
    private static readonly string[] RootKeys = { "layers", "clips" };
    private static readonly string[] LayerKeys = { "name", "default", "states", "anyState" };
    private static readonly string[] StateKeys = { "name", "clip", "speed", "transitions" };
    private static readonly string[] TransitionKeys = { "to", "exitTime", "trigger" };
    private static readonly string[] ClipKeys = { "length", "loop", "events", "tracks" };
    private static readonly string[] EventKeys = { "time", "function", "string", "float", "int" };
    private static readonly string[] KeyKeys = { "t", "position", "rotation", "scale" };
    public const string FirstLayerName = "Base Layer";

    private readonly string _file;
    /// <summary>
    /// A trigger's position here is its index, given at first use and shared by all layers of the
    /// controller. If two layers use "jump", both hold the same index, so a transition taken in the
    /// earlier layer clears the trigger before the later layer looks at it.
    /// </summary>
    private readonly List<string> _triggers = new();
    /// <summary>
    /// Part paths in order of first use. Shared clips add theirs even when no state plays them, so
    /// the animator looks for those parts too.
    /// </summary>
    private readonly List<string> _parts = new();
    /// <summary>
    /// Holds the named clips under "clips" and must be full before any state is read. States that
    /// name the same clip get the same AnimationClip object; inline clips are not added.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    private AnimatorControllerReader(string file) => _file = file;

    /// <summary>
    /// A new instance for each call keeps the triggers, parts and clips of one controller out of
    /// the next.
    /// </summary>
    public static AnimatorController Read(string name, JsonElement root, string file) =>
        new AnimatorControllerReader(file).ReadController(name, root);

    private AnimatorController ReadController(string name, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(_file, null, null, "expected an object with \"layers\"");
        CheckKeys(root, null, "", RootKeys);
        if (root.TryGetProperty("clips", out var clips))
        {
            if (clips.ValueKind != JsonValueKind.Object) throw Error(null, "clips", "expected an object of named clips");
            // A clip name that appears twice keeps its last definition. Unlike layer and state
            // names, clip names don't go through Name, so they may contain a '.'.
            foreach (var c in clips.EnumerateObject())
                _clips[c.Name] = ReadClip(c.Value, c.Name, "clips." + c.Name, "");
        }
        // The order of these tests matters: GetArrayLength throws its own exception on anything
        // but an array, which would not name the file or the field.
        if (!root.TryGetProperty("layers", out var layersJson) || layersJson.ValueKind != JsonValueKind.Array || layersJson.GetArrayLength() == 0)
            throw Error(null, "layers", "a controller needs a non-empty \"layers\" array");
        var layers = new AnimatorLayer[layersJson.GetArrayLength()];
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var l in layersJson.EnumerateArray())
        {
            layers[i] = ReadLayer(l, i);
            // The controller looks states up by "Layer.State", so two layers of one name could
            // hide each other's states. A later layer that calls itself "Base Layer" also clashes
            // with an unnamed first one.
            if (!names.Add(layers[i].Name)) throw Error(null, $"layers[{i}].name", $"the layer name '{layers[i].Name}' is used twice");
            i++;
        }
        // The lists are copied only now, because any layer may still add triggers or parts.
        return new AnimatorController(name, layers, _triggers.ToArray(), _parts.ToArray());
    }

    private AnimatorLayer ReadLayer(JsonElement json, int index)
    {
        // Errors use this position until the layer's name is known, and the name after that.
        var at = $"layers[{index}]";
        if (json.ValueKind != JsonValueKind.Object) throw Error(null, at, "expected a layer object");
        CheckKeys(json, null, at + ".", LayerKeys);
        var layerName = index == 0 ? FirstLayerName : null;
        if (json.TryGetProperty("name", out var n)) layerName = Name(n, null, at + ".name");
        if (layerName == null) throw Error(null, at + ".name", "every layer but the first needs a name");
        if (!json.TryGetProperty("states", out var statesJson) || statesJson.ValueKind != JsonValueKind.Array || statesJson.GetArrayLength() == 0)
            throw Error(layerName, "states", "a layer needs a non-empty \"states\" array");

        // State names first, so transitions may point at states further down.
        var stateNames = new Dictionary<string, int>(StringComparer.Ordinal);
        var s = 0;
        // The value stored for each name is the state's position in the file, which is also its
        // index in the states array; transitions and the default state refer to states by that
        // number. This pass also makes sure that each state is an object with a valid name, which
        // ReadState relies on.
        foreach (var st in statesJson.EnumerateArray())
        {
            if (st.ValueKind != JsonValueKind.Object || !st.TryGetProperty("name", out var sn))
                throw Error(layerName, $"states[{s}].name", "every state needs a name");
            var stateName = Name(sn, layerName, $"states[{s}].name");
            if (!stateNames.TryAdd(stateName, s)) throw Error(layerName, $"states[{s}].name", $"the state name '{stateName}' is used twice");
            s++;
        }

        var states = new AnimatorState[stateNames.Count];
        s = 0;
        // The slot on the left is worked out before s++ runs, so the state read with index 2 also
        // lands in states[2].
        foreach (var st in statesJson.EnumerateArray()) states[s] = ReadState(st, layerName, s++, stateNames);

        // Without a "default" the layer starts in its first state.
        var defaultState = 0;
        if (json.TryGetProperty("default", out var d))
        {
            if (d.ValueKind != JsonValueKind.String || !stateNames.TryGetValue(d.GetString()!, out defaultState))
                throw Error(layerName, "default", $"no state named {d.GetRawText()} in this layer");
        }

        var any = Array.Empty<AnimatorTransition>();
        if (json.TryGetProperty("anyState", out var anyJson))
            any = ReadTransitions(anyJson, layerName, "anyState", stateNames, fromAnyState: true);
        return new AnimatorLayer(layerName, index, states, defaultState, any);
    }

    private AnimatorState ReadState(JsonElement json, string layerName, int index, Dictionary<string, int> stateNames)
    {
        // Needs no check here, since ReadLayer has already validated every name in this layer.
        var name = json.GetProperty("name").GetString()!;
        var path = layerName + "." + name;
        CheckKeys(json, path, "", StateKeys);
        // A speed of 0 is allowed and freezes the state's time, so its exit times are never
        // reached and only a trigger can lead out of it. Negative speeds are refused.
        var speed = 1f;
        if (json.TryGetProperty("speed", out var sp)) speed = Number(sp, path, "speed", min: 0);
        if (!json.TryGetProperty("clip", out var clipJson)) throw Error(path, "clip", "every state needs a clip");
        AnimationClip clip;
        if (clipJson.ValueKind == JsonValueKind.String)
        {
            if (!_clips.TryGetValue(clipJson.GetString()!, out clip!))
                throw Error(path, "clip", $"no clip named '{clipJson.GetString()}' under \"clips\"");
        }
        else clip = ReadClip(clipJson, name, path, "clip.");
        var transitions = Array.Empty<AnimatorTransition>();
        if (json.TryGetProperty("transitions", out var tj))
            transitions = ReadTransitions(tj, path, "transitions", stateNames, fromAnyState: false);
        return new AnimatorState(layerName, name, clip, speed, transitions);
    }

    private AnimatorTransition[] ReadTransitions(JsonElement json, string path, string field, Dictionary<string, int> stateNames, bool fromAnyState)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Error(path, field, "expected an array of transitions");
        var result = new AnimatorTransition[json.GetArrayLength()];
        var i = 0;
        foreach (var t in json.EnumerateArray())
        {
            var at = $"{field}[{i}]";
            if (t.ValueKind != JsonValueKind.Object) throw Error(path, at, "expected a transition object");
            CheckKeys(t, path, at + ".", TransitionKeys);
            if (!t.TryGetProperty("to", out var to) || to.ValueKind != JsonValueKind.String)
                throw Error(path, at + ".to", "a transition needs the name of its target state");
            // Targets are looked up among this layer's bare state names, so a transition can't
            // lead to another layer, and the "Layer.State" form is not accepted.
            if (!stateNames.TryGetValue(to.GetString()!, out var target))
                throw Error(path, at + ".to", $"no state named '{to.GetString()}' in this layer");
            float? exit = null;
            if (t.TryGetProperty("exitTime", out var e))
            {
                // With exit times refused here and the test below asking for at least one
                // condition, an any-state transition always has a trigger. Animator.FindTransition
                // depends on that: it uses the index without testing for -1.
                if (fromAnyState) throw Error(path, at + ".exitTime", "transitions from any state go on triggers only");
                var v = Number(e, path, at + ".exitTime", min: 0);
                // Number lets 0 through because its minimum is inclusive. The value counts in clip
                // lengths and may go above 1: on a 2-second clip, 0.5 means 1 second of state time
                // and 2.5 means 5 seconds, which is midway through the third pass of a loop.
                if (v <= 0) throw Error(path, at + ".exitTime", "must be above 0 (normalized time of the state)");
                exit = v;
            }
            string? trigger = null;
            var triggerIndex = -1;
            if (t.TryGetProperty("trigger", out var tr))
            {
                trigger = Name(tr, path, at + ".trigger");
                triggerIndex = _triggers.IndexOf(trigger);
                if (triggerIndex < 0)
                {
                    triggerIndex = _triggers.Count;
                    _triggers.Add(trigger);
                }
            }
            // With neither condition, the transition would apply as soon as its state was entered.
            if (exit == null && trigger == null) throw Error(path, at, "a transition needs an \"exitTime\", a \"trigger\" or both");
            result[i++] = new AnimatorTransition(target, exit, trigger, triggerIndex);
        }
        return result;
    }

    /// <summary>
    /// The prefix only shapes error texts: it is "clip." for a clip written inside a state, and
    /// empty for a shared clip, whose path already reads "clips.name".
    /// </summary>
    private AnimationClip ReadClip(JsonElement json, string name, string path, string prefix)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, prefix.TrimEnd('.'), "expected a clip object or the name of a shared clip");
        CheckKeys(json, path, prefix, ClipKeys);
        if (!json.TryGetProperty("length", out var lj)) throw Error(path, prefix + "length", "a clip needs a length in seconds");
        var length = Number(lj, path, prefix + "length", min: 0);
        // The animator divides state time by the length of a looping clip, so zero must not get
        // through.
        if (length <= 0) throw Error(path, prefix + "length", "must be above 0 seconds");
        var loop = json.TryGetProperty("loop", out var lp) && Bool(lp, path, prefix + "loop");

        var events = Array.Empty<ClipEvent>();
        if (json.TryGetProperty("events", out var ej))
        {
            if (ej.ValueKind != JsonValueKind.Array) throw Error(path, prefix + "events", "expected an array of events");
            var list = new List<ClipEvent>();
            var i = 0;
            // Labels count in file order, before the sort, so an error points at the event's place
            // in the file. The sort itself is needed because Animator.RaiseEvents stops a looping
            // pass at the first event beyond the time played.
            foreach (var e in ej.EnumerateArray()) list.Add(ReadEvent(e, path, $"{prefix}events[{i++}]", length));
            // Stable order: events at the same time fire in file order.
            events = list.OrderBy(static e => e.Time).ToArray();
        }

        var tracks = Array.Empty<KeyframeTrack>();
        if (json.TryGetProperty("tracks", out var tj))
        {
            if (tj.ValueKind != JsonValueKind.Object) throw Error(path, prefix + "tracks", "expected an object of part paths");
            var list = new List<KeyframeTrack>();
            foreach (var t in tj.EnumerateObject()) list.Add(ReadTrack(t.Value, t.Name, path, $"{prefix}tracks.{t.Name}", length));
            tracks = list.ToArray();
        }
        return new AnimationClip(name, length, loop, events, tracks);
    }

    private ClipEvent ReadEvent(JsonElement json, string path, string at, float length)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, at, "expected an event object");
        CheckKeys(json, path, at + ".", EventKeys);
        if (!json.TryGetProperty("time", out var tj)) throw Error(path, at + ".time", "an event needs a time in seconds");
        var time = Number(tj, path, at + ".time", min: 0);
        // An event exactly at the end is accepted; a clip that does not loop raises it when its
        // time reaches the length.
        if (time > length) throw Error(path, at + ".time", $"{time} is past the clip's end ({length} s)");
        if (!json.TryGetProperty("function", out var fj)) throw Error(path, at + ".function", "an event needs the name of the method it calls");
        var function = Name(fj, path, at + ".function");
        var kind = ClipEventArgument.None;
        string? s = null;
        float f = 0;
        int n = 0;
        // Walking the properties, rather than asking for each by name, lets one test catch any
        // second argument: {"string": "a", "int": 1} fails at "int". With no argument the kind
        // stays None.
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is not ("string" or "float" or "int")) continue;
            if (kind != ClipEventArgument.None) throw Error(path, $"{at}.{p.Name}", "an event takes one argument at most");
            switch (p.Name)
            {
                case "string":
                    if (p.Value.ValueKind != JsonValueKind.String) throw Error(path, at + ".string", "expected text");
                    s = p.Value.GetString();
                    kind = ClipEventArgument.String;
                    break;
                case "float":
                    // Any finite value will do, negative ones included.
                    f = Number(p.Value, path, at + ".float", float.NegativeInfinity);
                    kind = ClipEventArgument.Float;
                    break;
                default:
                    // TryGetInt32 throws on a value that is not a number, so the kind is tested
                    // first. It returns false for 1.5 and for 3000000000, which is too large.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out n))
                        throw Error(path, at + ".int", "expected a whole number");
                    kind = ClipEventArgument.Int;
                    break;
            }
        }
        return new ClipEvent(time, function, kind, s, f, n);
    }

    /// <summary>
    /// Reads the keys that pose one part. An empty part path stands for the animator's own object.
    /// </summary>
    private KeyframeTrack ReadTrack(JsonElement json, string partPath, string path, string at, float length)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() == 0) throw Error(path, at, "expected a non-empty array of keys");
        // Each property has its own times, since a key may leave some out. Keys at 0 and 1 with a
        // position and one at 0.5 with a rotation give position times {0, 1} and rotation times
        // {0.5}.
        var posT = new List<float>(); var pos = new List<Vector3>();
        var rotT = new List<float>(); var rot = new List<Quaternion>();
        var sclT = new List<float>(); var scl = new List<Vector3>();
        var last = float.NegativeInfinity;
        var i = 0;
        foreach (var k in json.EnumerateArray())
        {
            var ka = $"{at}[{i++}]";
            if (k.ValueKind != JsonValueKind.Object) throw Error(path, ka, "expected a key object");
            CheckKeys(k, path, ka + ".", KeyKeys);
            if (!k.TryGetProperty("t", out var tj)) throw Error(path, ka + ".t", "a key needs a time \"t\" in seconds");
            var t = Number(tj, path, ka + ".t", min: 0);
            if (t > length) throw Error(path, ka + ".t", $"{t} is past the clip's end ({length} s)");
            // Keys are not sorted as events are; they must already be in order, without equal
            // times. As the whole list goes up, so do the times of each property. The starting
            // value of minus infinity lets the first key be at 0.
            if (t <= last) throw Error(path, ka + ".t", "key times must go up");
            last = t;
            var any = false;
            if (k.TryGetProperty("position", out var p))
            {
                var v = ValueCompiler.Floats(p, 3, new Site(_file, path, ka + ".position"));
                posT.Add(t); pos.Add(new Vector3(v[0], v[1], v[2])); any = true;
            }
            if (k.TryGetProperty("rotation", out var r))
            {
                rotT.Add(t); rot.Add(ValueCompiler.Rotation(r, new Site(_file, path, ka + ".rotation"))); any = true;
            }
            if (k.TryGetProperty("scale", out var sc))
            {
                Vector3 v;
                // A single number scales all three axes alike.
                if (sc.ValueKind == JsonValueKind.Number) v = new Vector3(sc.GetSingle());
                else { var a = ValueCompiler.Floats(sc, 3, new Site(_file, path, ka + ".scale")); v = new Vector3(a[0], a[1], a[2]); }
                sclT.Add(t); scl.Add(v); any = true;
            }
            if (!any) throw Error(path, ka, "a key needs a position, a rotation or a scale");
        }
        // Tracks in different clips that pose the same part share one index, so the animator looks
        // that part up once.
        var partIndex = _parts.IndexOf(partPath);
        if (partIndex < 0)
        {
            partIndex = _parts.Count;
            _parts.Add(partPath);
        }
        return new KeyframeTrack(partPath, partIndex, Channel(posT, pos), Channel(rotT, rot), Channel(sclT, scl));
    }

    /// <summary>
    /// Gives null, not an empty channel, when no key sets the property.
    /// </summary>
    private static KeyframeChannel<T>? Channel<T>(List<float> times, List<T> values) where T : struct =>
        times.Count == 0 ? null : new KeyframeChannel<T>(times.ToArray(), values.ToArray());

    // ---- small readers ----

    private void CheckKeys(JsonElement json, string? path, string prefix, string[] allowed)
    {
        // The comparison is case-sensitive, so "Loop" is reported here instead of being passed
        // over and leaving the clip not looping.
        foreach (var p in json.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(path, prefix + p.Name, $"unknown key (expected one of {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Used for layers, states, triggers and event methods, so the ban on '.' holds for all of
    /// them. The text is returned as written, with no trimming.
    /// </summary>
    private string Name(JsonElement json, string? path, string field)
    {
        if (json.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(json.GetString()))
            throw Error(path, field, "expected a non-empty name");
        var s = json.GetString()!;
        // '.' separates layer from state in full paths.
        if (s.Contains('.')) throw Error(path, field, $"'{s}' may not contain '.'");
        return s;
    }

    private float Number(JsonElement json, string? path, string field, float min)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Error(path, field, $"expected a number, got {json.ValueKind}");
        var v = json.GetSingle();
        // A number too large for a float, such as 1e40, is read as infinity, so it has to be
        // caught here.
        if (!float.IsFinite(v)) throw Error(path, field, "expected a finite number");
        // The minimum itself is allowed; callers that need a value above 0 test for that
        // themselves.
        if (v < min) throw Error(path, field, $"{v} is below {min}");
        return v;
    }

    private bool Bool(JsonElement json, string? path, string field)
    {
        // GetBoolean would throw on any other kind, without naming the file or the field.
        if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path, field, "expected true or false");
        return json.GetBoolean();
    }

    /// <summary>
    /// The path is null when the problem belongs to no named layer, state or clip.
    /// </summary>
    private ContentException Error(string? path, string field, string problem) => new(_file, path, field, problem);
}
