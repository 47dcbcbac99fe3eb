using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Loop;

namespace Engine.Navigation;

/// <summary>
/// Holds the walkable area of the level being played and answers route requests on it.
/// A level file may carry more than the walkable area; only its "navigation" object is read here.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    public override int StepOrder => 30;

    private const string Section = "navigation";

    // Each level is parsed once: a scene that is replayed reuses the built area and its visibility graphs.
    private readonly Dictionary<string, NavArea> _levels = new(StringComparer.Ordinal);

    /// <summary>The current walkable area; null when no level has declared one.</summary>
    public NavArea? Area { get; private set; }

    /// <summary>The level <see cref="Area"/> was loaded from; null when it was set in code or cleared.</summary>
    public string? LevelName { get; private set; }

    /// <summary>Makes the "navigation" section of content/levels/&lt;levelName&gt;.json the current area.</summary>
    /// <exception cref="ContentException">The file is missing or its walkable area is malformed; the message names file and field.</exception>
    public NavArea LoadArea(string levelName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelName);
        if (!_levels.TryGetValue(levelName, out NavArea? area))
        {
            area = ReadLevel(levelName);
            _levels[levelName] = area;
        }
        Area = area;
        LevelName = levelName;
        return area;
    }

    /// <summary>Reads every level file's walkable area without making one current, so a broken one is reported at start-up.</summary>
    public void LoadAll()
    {
        foreach (string name in World.Content.Names(ContentKind.Levels).ToList())
            if (!_levels.ContainsKey(name)) _levels[name] = ReadLevel(name);
    }

    /// <summary>Uses an area built in code (tests, generated levels); null clears it.</summary>
    public void SetArea(NavArea? area)
    {
        Area = area;
        LevelName = null;
    }

    public void ClearArea() => SetArea(null);

    /// <summary>
    /// Route on the current area, written into <paramref name="route"/>.
    /// False (status Invalid, no corners) when there is no area or the start is off it.
    /// </summary>
    public bool CalculateRoute(Vector3 from, Vector3 to, NavRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (Area is null)
        {
            route.Clear();
            return false;
        }
        return Area.CalculateRoute(from, to, route);
    }

    protected override void Reset()
    {
        ClearArea();
        _levels.Clear();
    }

    private NavArea ReadLevel(string levelName)
    {
        ContentLibrary content = World.Content;
        JsonElement root = content.ReadJson(ContentKind.Levels, levelName);
        string file = content.FileLabel(ContentKind.Levels, levelName);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(Section, out JsonElement section))
            throw new ContentException(file, null, Section, "missing: a level needs its walkable area as {\"regions\":[...]}");
        if (section.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, Section, "expected an object {\"regions\":[...]}");

        try
        {
            return NavArea.FromJson(section.GetRawText(), file);
        }
        catch (FormatException e)
        {
            (string field, string problem) = SplitAreaError(e.Message, file);
            throw new ContentException(file, null, $"{Section}.{field}", problem);
        }
    }

    /// <summary>The area reader reports "file: field: problem"; the field is re-rooted under the section.</summary>
    private static (string Field, string Problem) SplitAreaError(string message, string file)
    {
        string rest = message.StartsWith(file + ": ", StringComparison.Ordinal) ? message[(file.Length + 2)..] : message;
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? (rest[..colon], rest[(colon + 2)..]) : ("regions", rest);
    }
}
