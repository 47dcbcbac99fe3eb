using System.Text.Json;
using Engine.Content;
using Engine.Loop;

namespace Engine.Animation;

/// <summary>
/// An animation controller asset: layers of states, each with a clip and transitions. Shared by
/// every animator that uses it; the per-object playback state lives in <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, (int layer, int state)> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggers = new(StringComparer.Ordinal);

    internal AnimatorController(string name, AnimatorLayer[] layers, string[] triggers, string[] partPaths)
    {
        Name = name;
        LayerArray = layers;
        Triggers = triggers;
        PartPaths = partPaths;
        for (var i = 0; i < triggers.Length; i++) _triggers[triggers[i]] = i;
        // "Layer.State" always; a bare "State" names the first layer that has it.
        foreach (var layer in layers)
            for (var s = 0; s < layer.StateArray.Length; s++)
            {
                var state = layer.StateArray[s];
                _states[state.FullPath] = (layer.Index, s);
                _states.TryAdd(state.Name, (layer.Index, s));
            }
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;
    public IReadOnlyList<string> Triggers { get; }
    /// <summary>Every part path that some clip poses.</summary>
    public IReadOnlyList<string> PartPaths { get; }

    internal readonly AnimatorLayer[] LayerArray;

    /// <summary>Finds "Layer.State", or "State" on the first layer that has it.</summary>
    public bool TryFindState(string name, out int layer, out int state)
    {
        if (_states.TryGetValue(name, out var found))
        {
            (layer, state) = found;
            return true;
        }
        layer = state = -1;
        return false;
    }

    public AnimatorState? FindState(string name) =>
        TryFindState(name, out var l, out var s) ? LayerArray[l].StateArray[s] : null;

    /// <summary>Index of a trigger name, or -1.</summary>
    public int TriggerIndex(string name) => _triggers.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The controller in content/animations/&lt;name&gt;.json, read once per world.</summary>
    public static AnimatorController Load(World world, string name) => world.GetSystem<AnimationSystem>().LoadController(name);

    /// <summary>Reads a controller from JSON text (tests, tools); errors name <paramref name="fileLabel"/>.</summary>
    public static AnimatorController Parse(string name, string json, string? fileLabel = null)
    {
        var file = fileLabel ?? name + ".json";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e) { throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
        using (doc) return AnimatorControllerReader.Read(name, doc.RootElement, file);
    }

    public override string ToString() => Name;
}
