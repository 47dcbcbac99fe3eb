using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game.Net;

/// <summary>
/// The secrets that prove this player owns their nicknames on the leaderboard server, kept in their own file
/// beside the profile's record (never inside it, so a shared or uploaded record carries no secret). Keyed by
/// the nickname as the server compares it: NFKC, any case.
/// </summary>
public sealed class LeaderboardTokens(DataFolder folder)
{
    public const string FileName = Game.App.Files.DataFiles.LeaderboardTokens;
    private const int MaxEntries = 16;
    /// <summary>Far above 16 tokens; a bigger file is not ours and is not read into memory.</summary>
    public const int MaxBytes = 64 * 1024;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Loop.World, LeaderboardTokens> PerWorld = new();
    private Dictionary<string, string>? _tokens;

    /// <summary>The one set of tokens of this world's data folder.</summary>
    public static LeaderboardTokens Of(Engine.Loop.World world) => PerWorld.GetValue(world, w => new LeaderboardTokens(w.DataFolder));

    public static string Key(string nickName) => nickName.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();

    public string? Get(string nickName) => Tokens.TryGetValue(Key(nickName), out var t) ? t : null;

    public void Set(string nickName, string token)
    {
        if (Tokens.Count >= MaxEntries && !Tokens.ContainsKey(Key(nickName))) Tokens.Remove(Tokens.Keys.First());
        Tokens[Key(nickName)] = token;
        Save();
    }

    /// <summary>After a rename on the server: the token now proves the new name.</summary>
    public void Move(string from, string to)
    {
        if (!Tokens.Remove(Key(from), out var token)) return;
        Tokens[Key(to)] = token;
        Save();
    }

    private Dictionary<string, string> Tokens => _tokens ??= Load();

    private string PathOf => folder.PathOf(FileName);

    private Dictionary<string, string> Load()
    {
        var read = CappedFile.Read(PathOf, MaxBytes);
        if (read.Status == CappedFileRead.Outcome.Missing) return new();
        try
        {
            if (read.Status != CappedFileRead.Outcome.Read) throw new IOException(read.Problem);
            var tokens = JsonSerializer.Deserialize<Dictionary<string, string>>(read.Bytes);
            return tokens == null ? new() : new Dictionary<string, string>(tokens.Where(kv => kv.Value is { Length: > 0 and < 200 }));
        }
        catch (Exception e) when (e is IOException or JsonException or NotSupportedException)
        {
            // A broken file costs the tokens, never the profile; it is moved aside (never copied) for whoever looks.
            var kept = Game.App.Files.DataFiles.KeepAside(PathOf, out var problem);
            Engine.Log.Write($"Leaderboard: the tokens file can't be read ({e.Message}); " +
                             (kept != null ? $"kept it as '{kept}', a new one is started" : $"it cannot be moved aside either ({problem})"));
            return new();
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(PathOf, JsonSerializer.SerializeToUtf8Bytes(Tokens));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Leaderboard: the tokens file can't be written: {e.Message}");
        }
    }
}
