using System.Text;
using System.Text.Json;

namespace Game.Profile;

/// <summary>
/// The saved record: one compact JSON object, keys in a fixed order, unknown keys ignored,
/// keys of the wrong type skipped like missing ones.
/// </summary>
public static class ProfileJson
{
    private const int MaxLessons = 64;
    private const int MaxLessonName = 40;

    public static string Write(UserAdvanced user)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("LevelsComplited", user.LevelsComplited);
            w.WriteNumber("CurrentHeroId", user.CurrentHeroId);
            w.WriteBoolean("IsTutorComplited", user.IsTutorComplited);
            // A record read without a hero list behaves as an empty one, and is written so.
            w.WriteStartArray("Heros");
            if (user.Heros != null)
                foreach (var h in user.Heros)
                {
                    w.WriteStartObject();
                    w.WriteNumber("Id", h.Id);
                    w.WriteNumber("Level", h.Level);
                    w.WriteBoolean("IsBought", h.IsBought);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteNumber("DataVersion", user.DataVersion);
            if (user.NickName == null) w.WriteNull("NickName");
            else w.WriteString("NickName", user.NickName);
            w.WriteNumber("Score", user.Score);
            w.WriteNumber("Money", user.Money);
            // Written only once something is learnt, so a record without lessons reads as before.
            if (user.Learnt is { Count: > 0 })
            {
                w.WriteStartArray("Learnt");
                foreach (var lesson in user.Learnt) w.WriteStringValue(lesson);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a record; null when the text is not a JSON object at all, or holds text that cannot be decoded.</summary>
    public static UserAdvanced? Read(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return null; }
        using (doc) return Read(doc.RootElement);
    }

    /// <summary>Reads one record from parsed JSON; null when it is not an object, or holds text that cannot be decoded.</summary>
    public static UserAdvanced? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return null;
        try { return ReadObject(root); }
        // An escaped lone surrogate parses as JSON but cannot become a string.
        catch (InvalidOperationException) { return null; }
    }

    private static UserAdvanced ReadObject(JsonElement root)
    {
        var user = new UserAdvanced();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "LevelsComplited": if (Int(v, out var lc)) user.LevelsComplited = lc; break;
                case "CurrentHeroId": if (Int(v, out var ch)) user.CurrentHeroId = ch; break;
                case "IsTutorComplited": if (Bool(v, out var it)) user.IsTutorComplited = it; break;
                case "Heros": if (v.ValueKind == JsonValueKind.Array) user.Heros = ReadHeroes(v); break;
                case "DataVersion": if (Int(v, out var dv)) user.DataVersion = dv; break;
                case "NickName": if (v.ValueKind == JsonValueKind.String) user.NickName = v.GetString(); break;
                case "Score": if (Int(v, out var sc)) user.Score = sc; break;
                case "Money": if (Int(v, out var mo)) user.Money = mo; break;
                case "Learnt": if (v.ValueKind == JsonValueKind.Array) user.Learnt = ReadLearnt(v); break;
            }
        }
        return user;
    }

    /// <summary>The heroes, one entry each: duplicates of an id are merged, bought if any says bought, at the highest level any gives.</summary>
    private static List<HeroSave> ReadHeroes(JsonElement array)
    {
        var list = new List<HeroSave>();
        var byId = new Dictionary<int, HeroSave>();
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            var hero = new HeroSave();
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Id": if (Int(p.Value, out var id)) hero.Id = id; break;
                    case "Level": if (Int(p.Value, out var lv)) hero.Level = lv; break;
                    case "IsBought": if (Bool(p.Value, out var b)) hero.IsBought = b; break;
                }
            }
            if (byId.TryGetValue(hero.Id, out var first))
            {
                first.IsBought |= hero.IsBought;
                first.Level = Math.Max(first.Level, hero.Level);
                continue;
            }
            byId[hero.Id] = hero;
            list.Add(hero);
        }
        return list;
    }

    /// <summary>The learnt lessons: short names only, each once, a few dozen at most; anything else is skipped.</summary>
    private static List<string> ReadLearnt(JsonElement array)
    {
        var list = new List<string>();
        foreach (var e in array.EnumerateArray())
        {
            if (list.Count >= MaxLessons) break;
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 and <= MaxLessonName } name || list.Contains(name)) continue;
            list.Add(name);
        }
        return list;
    }

    private static bool Int(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static bool Bool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }
}
