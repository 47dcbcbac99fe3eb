/*
 * Looks sprites up by name for drawing code that can carry on without them. TryGet asks the
 * dictionary first and calls Load for a name it hasn't met; whatever Load gives, a texture or
 * null, is stored, so neither the disk nor the log is touched again for that name.
 */
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Pictures from content/sprites/&lt;name&gt;.png, loaded on first use and kept; a missing one is reported once.</summary>
public sealed class SpriteCache : IDisposable
{
    private readonly string _directory;
    private readonly DebugLog _log;
    /// <summary>
    /// A null value records a failed load, which differs from an absent key, a name not yet tried.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public SpriteCache(string contentDirectory, DebugLog log)
    {
        _directory = Path.Combine(contentDirectory, "sprites");
        _log = log;
    }

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out var cached))
        {
            cached = Load(name);
            _textures[name] = cached;
        }
        // After a failed load this is a default texture, so callers must check the result before
        // drawing.
        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    private Texture2D? Load(string name)
    {
        var path = Path.Combine(_directory, name + ".png");
        if (!File.Exists(path))
        {
            _log.Write($"Sprite '{name}' not found (content/sprites/{name}.png); drawing a plain rectangle");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
        {
            _log.Write($"Sprite '{name}' couldn't be read (content/sprites/{name}.png)");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        // Failed loads hold nothing to unload.
        foreach (var t in _textures.Values)
            if (t.HasValue) Raylib.UnloadTexture(t.Value);
        _textures.Clear();
    }
}
