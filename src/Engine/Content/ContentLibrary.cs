using System.Text.Json;
using Engine.Loop;

namespace Engine.Content;

/// <summary>
/// The designer data of content/: configuration assets, templates and scenes by name.
/// Each file is read once; assets are shared objects.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly World _world;
    /// <summary>
    /// Maps kind and file name without extension to the file's path. It is filled only at
    /// construction, so files added to the folders later are not found.
    /// </summary>
    private readonly Dictionary<(ContentKind, string), string> _index = new();
    private readonly Dictionary<string, object> _assets = new();
    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<string, IReadOnlyList<ObjectPlan>> _scenes = new();
    /// <summary>
    /// Assets whose loading has begun but not ended; meeting one of them again means it refers to
    /// itself, directly or through others.
    /// </summary>
    private readonly HashSet<string> _loading = new();
    // Templates being read, outermost first: a nested "template" that is already here closes a cycle.
    private readonly List<string> _templateChain = new();
    /// <summary>
    /// A JsonElement is readable only while its document is undisposed, so the documents behind
    /// returned elements are held here.
    /// </summary>
    private readonly List<JsonDocument> _documents = new();
    private readonly List<Template> _codeTemplates = new();

    internal ContentLibrary(World world, string directory)
    {
        _world = world;
        Directory = directory;
        Types = new TypeRegistry(world.Options.TypeAssemblies);
        // Needs Directory to be set already, since the index is built from it.
        BuildIndex();
    }

    public string Directory { get; }
    public TypeRegistry Types { get; }

    private void BuildIndex()
    {
        // Without the directory the index stays empty, and only assets and templates added in code
        // can be loaded.
        if (!System.IO.Directory.Exists(Directory)) return;
        foreach (var kind in Enum.GetValues<ContentKind>())
        {
            var folder = Path.Combine(Directory, kind.ToString().ToLowerInvariant());
            if (!System.IO.Directory.Exists(folder)) continue;
            // Subfolders are searched but are not part of the name, so a/x.json and b/x.json of
            // one kind clash. The ordinal sort makes the error name the same file as the duplicate
            // on every machine.
            foreach (var file in System.IO.Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (_index.TryGetValue((kind, name), out var other))
                    throw new ContentException(Relative(file), null, null, $"the name '{name}' is already used by {Relative(other)}");
                _index[(kind, name)] = file;
            }
        }
    }

    /// <summary>
    /// Labels start at the library's own folder: with Directory "/game/content", the file
    /// "/game/content/assets/a.json" becomes "assets/a.json" below "content", with forward slashes
    /// on every platform.
    /// </summary>
    public string Relative(string path) => Path.GetRelativePath(Path.GetDirectoryName(Directory) ?? Directory, path).Replace('\\', '/');

    /// <summary>
    /// A template added in code counts too, although it has no file; for the other kinds only the
    /// index decides.
    /// </summary>
    public bool HasFile(ContentKind kind, string name) => _index.ContainsKey((kind, name)) ||
        kind == ContentKind.Templates && _templates.ContainsKey(name);

    public IEnumerable<string> Names(ContentKind kind) => _index.Keys.Where(k => k.Item1 == kind).Select(k => k.Item2).Order(StringComparer.Ordinal);

    /// <summary>The names of the files of one kind that lie in <paramref name="folder"/> below the kind's folder, or deeper.</summary>
    public IEnumerable<string> NamesIn(ContentKind kind, string folder)
    {
        var root = Path.Combine(Directory, kind.ToString().ToLowerInvariant(), folder) + Path.DirectorySeparatorChar;
        return _index.Where(e => e.Key.Item1 == kind && e.Value.StartsWith(root, StringComparison.Ordinal)).Select(e => e.Key.Item2).Order(StringComparer.Ordinal);
    }

    public string PathOf(ContentKind kind, string name) =>
        _index.TryGetValue((kind, name), out var p) ? p : throw new ContentException($"content/{kind.ToString().ToLowerInvariant()}/{name}.json", null, null, "no such file");

    /// <summary>Parses a content file; the document lives as long as the library.</summary>
    public JsonElement ReadJson(ContentKind kind, string name)
    {
        var path = PathOf(kind, name);
        try
        {
            var bytes = ContentFiles.Read(path, Relative(path));
            var bom = bytes.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? 3 : 0;
            var doc = JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom), JsonOptions);
            if (JsonTextCheck.FirstUnreadable(doc.RootElement) is { } field)
            {
                doc.Dispose();
                throw new ContentException(Relative(path), null, field, "holds text that is not valid Unicode (an escaped surrogate without its pair)");
            }
            _documents.Add(doc);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            throw new ContentException(Relative(path), null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    public string FileLabel(ContentKind kind, string name) => Relative(PathOf(kind, name));

    /// <summary>The file's label, or where it is expected when there is none.</summary>
    public string LabelOf(ContentKind kind, string name) =>
        _index.TryGetValue((kind, name), out var p) ? Relative(p) : Relative(Path.Combine(Directory, kind.ToString().ToLowerInvariant(), name + ".json"));

    // ---- configuration assets ----

    public T LoadAsset<T>(string name) where T : class
    {
        var asset = LoadAsset(name);
        return asset as T ?? throw new ContentException(FileLabel(ContentKind.Assets, name), name, "$type",
            $"is a {asset.GetType().Name}, expected a {typeof(T).Name}");
    }

    public object LoadAsset(string name)
    {
        // Looked up before the file, so an asset from AddAsset needs no file and hides one of the
        // same name.
        if (_assets.TryGetValue(name, out var cached)) return cached;
        var file = FileLabel(ContentKind.Assets, name);
        if (!_loading.Add("asset:" + name)) throw new ContentException(file, name, null, "the asset refers to itself");
        try
        {
            var json = ReadJson(ContentKind.Assets, name);
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("$type", out var t) || t.ValueKind != JsonValueKind.String)
                throw new ContentException(file, name, "$type", "an asset needs \"$type\"");
            var type = Types.Find(t.GetString()!);
            if (type == null || type.IsAbstract) throw new ContentException(file, name, "$type", $"unknown asset kind '{t.GetString()}'");
            var factory = ValueCompiler.PlainObject(type, json, new Site(file, name, ""), this, topLevel: true);
            // An asset is built outside any scene, so a reference to a scene object resolves to
            // null here.
            var asset = factory(new BuildContext(_world, BuildContext.NoObjects))!;
            if (asset is ConfigAsset ca) ca.Name = name;
            // Reached only when building succeeded; after a failure the next call reads the file
            // again.
            _assets[name] = asset;
            return asset;
        }
        finally { _loading.Remove("asset:" + name); }
    }

    /// <summary>Adds an asset made in code (tests), replacing any file of that name.</summary>
    public void AddAsset(string name, object asset)
    {
        if (asset is ConfigAsset ca) ca.Name = name;
        // Code that already obtained the earlier asset keeps that object; only later loads see the
        // new one.
        _assets[name] = asset;
    }

    // ---- templates ----

    public Template LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        var file = FileLabel(ContentKind.Templates, name);
        var at = _templateChain.IndexOf(name);
        if (at >= 0)
        {
            // With the chain A, B and A requested again, this lists A → B → A. The error is placed
            // in B, the last file in the chain, because that is the one being read when the
            // repeated name turned up.
            var cycle = _templateChain.Skip(at).Append(name).Select(n => $"{n} ({FileLabel(ContentKind.Templates, n)})");
            throw new ContentException(FileLabel(ContentKind.Templates, _templateChain[^1]), null, "template",
                "the template contains itself: " + string.Join(" → ", cycle));
        }
        _templateChain.Add(name);
        try
        {
            // Reading a plan can come back to LoadTemplate for a nested template, which is why the
            // name goes on the chain first and is taken off in the finally block.
            var plan = PlanReader.Read(ReadJson(ContentKind.Templates, name), file, "", this);
            var template = new Template(name, plan);
            _templates[name] = template;
            return template;
        }
        finally { _templateChain.RemoveAt(_templateChain.Count - 1); }
    }

    public void AddTemplate(Template template)
    {
        // Replaces a template already loaded under that name, and later loads return this one
        // without looking for a file.
        _templates[template.Name] = template;
        _codeTemplates.Add(template);
    }

    // ---- scenes ----

    internal IReadOnlyList<ObjectPlan> LoadScenePlan(string name)
    {
        if (_scenes.TryGetValue(name, out var cached)) return cached;
        var file = FileLabel(ContentKind.Scenes, name);
        var json = ReadJson(ContentKind.Scenes, name);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, "objects", "a scene needs an \"objects\" array");
        // Unknown keys are refused, so a misspelt key is reported and not silently ignored.
        foreach (var p in json.EnumerateObject())
            if (p.Name != "objects") throw new ContentException(file, null, p.Name, "unknown key (expected objects)");
        var list = new List<ObjectPlan>();
        foreach (var o in objs.EnumerateArray()) list.Add(PlanReader.Read(o, file, "", this));
        // Stored only after all objects were read, so a scene with one broken object is never
        // cached in part.
        _scenes[name] = list;
        return list;
    }

    /// <summary>
    /// The names of a scene's objects, at any depth and with the parts its templates bring, that hold a component
    /// of type <paramref name="component"/> (or of a kind of it).
    /// </summary>
    public IReadOnlyList<string> SceneObjectsWith(string scene, Type component)
    {
        var names = new List<string>();
        foreach (var plan in LoadScenePlan(scene)) Collect(plan, component, names);
        return names;
    }

    private void Collect(ObjectPlan plan, Type component, List<string> names)
    {
        var template = plan.TemplateName != null && HasFile(ContentKind.Templates, plan.TemplateName) ? LoadTemplate(plan.TemplateName).Plan : null;
        if (plan.Components.Concat(template?.Components ?? []).Any(c => component.IsAssignableFrom(c.Type))) names.Add(plan.Name);
        foreach (var child in plan.Children.Concat(template?.Children ?? [])) Collect(child, component, names);
    }

    /// <summary>
    /// Null until the first PreloadNext call, then the steps still to run. An empty queue means
    /// finished; it is not filled again.
    /// </summary>
    private Queue<Action>? _preload;

    /// <summary>
    /// Reads one more file of what <see cref="ValidateAll"/> reads, for a host to call in idle time (the lobby),
    /// so a battle opened later finds its scene and templates already read. False once everything is read.
    /// </summary>
    /// <exception cref="ContentException">A file that does not read; later calls go on with the rest.</exception>
    public bool PreloadNext()
    {
        if (_preload == null)
        {
            _preload = new Queue<Action>();
            foreach (var n in Names(ContentKind.Scenes).ToList()) _preload.Enqueue(() => LoadScenePlan(n));
            foreach (var n in Names(ContentKind.Templates).ToList()) _preload.Enqueue(() => LoadTemplate(n));
            foreach (var n in Names(ContentKind.Assets).ToList()) _preload.Enqueue(() => LoadAsset(n));
            // Each of these systems loads all its data in a single step, so these calls can take
            // longer than one file.
            _preload.Enqueue(() => _world.GetSystem<Animation.AnimationSystem>().LoadAll());
            _preload.Enqueue(() => _world.GetSystem<Effects.EffectsSystem>().LoadAll());
            _preload.Enqueue(() => _world.GetSystem<Navigation.NavigationSystem>().LoadAll());
        }
        if (_preload.Count == 0) return false;
        // The step leaves the queue before it runs, so one that throws is not repeated and the
        // next call continues behind it.
        _preload.Dequeue()();
        // The call that runs the last step already returns false: with no scenes, templates or
        // assets the three system steps give true, true, false.
        return _preload.Count > 0;
    }

    /// <summary>
    /// Reads every file as a file (fonts, pictures and sounds whole), then every asset, template and scene, so a broken
    /// file stops start-up with one clear message.
    /// </summary>
    public void ValidateAll()
    {
        ContentFiles.CheckAll(this);
        foreach (var n in Names(ContentKind.Assets).ToList()) LoadAsset(n);
        foreach (var n in Names(ContentKind.Templates).ToList()) LoadTemplate(n);
        foreach (var n in Names(ContentKind.Scenes).ToList()) LoadScenePlan(n);
        _world.GetSystem<Animation.AnimationSystem>().LoadAll();
        _world.GetSystem<Effects.EffectsSystem>().LoadAll();
        _world.GetSystem<Navigation.NavigationSystem>().LoadAll();
    }
}
