/*
 * Checks who may write, rename or claim a nickname, by posting forms to a running server and
 * reading status, body and headers. The scenarios take only a URL, and a store where the database
 * itself must be inspected, so the same checks can run over different stores. Several may share
 * one server because they use different nicknames. The exception is
 * ProfilesAreTrimmedToTheRecordsKeys, which compares the whole table and therefore needs a store
 * without other scores.
 */
using System.Net;
using System.Text.Json;

namespace LeaderboardServer.Tests;

/// <summary>Nicknames have owners: what every store must do about them, against a server at a URL.</summary>
public static class OwnershipScenarios
{
    private static string Score(string nick, int score) => ProfileJson.Write(ServerScenarios.Profile(nick, score));

    /// <summary>
    /// Reads the body up front so that an assertion can compare status and text in one expression.
    /// The response comes back too, for the tests that look at its headers.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> Send(
        HttpClient http, string url, string field, string value, string? token = null)
    {
        var response = await ServerScenarios.Post(http, url, field, value, token);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    /// <summary>A registered nickname cannot be written or renamed without its token; with it, both work.</summary>
    public static async Task ARegisteredNicknameNeedsItsToken(string url, ILeaderboardStore store)
    {
        using var http = ServerScenarios.Http();
        var token = await ServerScenarios.Register(http, url, "Owner One");
        // 256 bits in base64url; the store keeps only its hash.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        // Looks in the store directly, under the normalised key, because the point is what is kept
        // there and not what the server answers.
        var stored = await store.Find(NickNames.Key("Owner One"), CancellationToken.None);
        Assert.Equal(PlayerTokens.Hash(token), stored!.TokenHash);
        Assert.DoesNotContain(token, stored.TokenHash);

        // The wrong token differs from the real one only in its first character, so it has the
        // right length and alphabet and can be refused only for its value.
        foreach (var (what, bad) in new[] { ("no token", (string?)null), ("a wrong token", (token[0] == 'x' ? "y" : "x") + token[1..]) })
        {
            var write = await Send(http, url, "AddScore", Score("Owner One", 99), bad);
            Assert.True(write.Status == HttpStatusCode.Forbidden, what);
            Assert.Equal("text/plain", write.Response.Content.Headers.ContentType?.MediaType);
            Assert.Contains("Token", write.Body);
            var rename = await Send(http, url, "ChangeName", "Owner One Thief", bad);
            Assert.True(rename.Status == HttpStatusCode.Forbidden, what);
        }
        // The refusals must also have left no trace: the score is still the 0 of a fresh
        // registration, and the rename created no "Thief".
        Assert.Equal(0, (await store.Find(NickNames.Key("Owner One"), CancellationToken.None))!.Score);
        Assert.Null(await store.Find(NickNames.Key("Thief"), CancellationToken.None));

        Assert.Equal(HttpStatusCode.OK, (await Send(http, url, "AddScore", Score("Owner One", 99), token)).Status);
        // The form carries the old and new names joined by a space, and both contain spaces
        // themselves. "Owner One" is the only registered name that begins the text, so the split
        // is clear and the rest becomes the new name.
        var renamed = await Send(http, url, "ChangeName", "Owner One Owner Two", token);
        Assert.Equal((HttpStatusCode.OK, "\"Owner Two\""), (renamed.Status, renamed.Body));
        // The token went with the name.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, url, "AddScore", Score("Owner Two", 120))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Send(http, url, "AddScore", Score("Owner Two", 120), token)).Status);
        // The 120 shows that the last submit was stored under the new name, since the earlier one
        // was 99.
        Assert.Contains("\"Score\":120", (await Send(http, url, "GiveMeUser", "Owner Two")).Body);
        // Registering a taken name is a conflict (409), while writing to it without its token is
        // forbidden (403).
        Assert.Equal(HttpStatusCode.Conflict, (await Send(http, url, "Register", "Owner Two")).Status);
    }

    /// <summary>A submit under a free nickname registers it and answers its token in a header.</summary>
    public static async Task AFirstSubmitRegistersTheNickname(string url)
    {
        using var http = ServerScenarios.Http();
        var first = await Send(http, url, "AddScore", Score("Fresh", 5));
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.StartsWith("[{", first.Body);
        // Single also fails if the header is sent twice. The token is sent back below to prove
        // that it really owns the name.
        var token = Assert.Single(first.Response.Headers.GetValues("X-Player-Token"));
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        var again = await Send(http, url, "AddScore", Score("Fresh", 6), token);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        // The token is issued once, with the submit that creates the player; later submits must
        // not repeat it.
        Assert.False(again.Response.Headers.Contains("X-Player-Token"));
        // The lower-case spelling has the same key as "Fresh", so it counts as the owned name and
        // does not register a second player.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, url, "AddScore", Score("fresh", 7))).Status);
    }

    /// <summary>Nicknames are one player whatever their case or width; hidden and unassigned characters are refused.</summary>
    public static async Task NicknamesCompareNormalisedAndRefuseHiddenCharacters(string url)
    {
        using var http = ServerScenarios.Http();
        // Registered in full-width letters, which normalise to the plain "Kate" that the answers
        // show from here on.
        var token = await ServerScenarios.Register(http, url, "Ｋａｔｅ");
        foreach (var lookalike in new[] { "Kate", "KATE", "kate", "Ｋａｔｅ" })
        {
            Assert.Equal(HttpStatusCode.Conflict, (await Send(http, url, "Register", lookalike)).Status);
            Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, url, "AddScore", Score(lookalike, 1))).Status);
        }
        // The owner may submit under another spelling. The next check shows that the score arrives
        // while the displayed name stays "Kate" and does not become "KATE".
        Assert.Equal(HttpStatusCode.OK, (await Send(http, url, "AddScore", Score("KATE", 30), token)).Status);
        Assert.Contains("\"NickName\":\"Kate\",\"Score\":30", (await Send(http, url, "GiveMeUser", "kate")).Body);

        // Each character here is invisible, blank, unassigned or drawn over its neighbour, so a
        // name holding it could pass for another. The label names the case when an assertion
        // fails.
        foreach (var (what, name) in new[]
                 {
                     ("zero-width space", "Kate\u200B"), ("right-to-left override", "\u202EKate"), ("byte order mark", "\uFEFFKate"),
                     ("control", "Ka\u0007te"), ("unassigned", "Kate\u0378"), ("private use", "Kate\uE000"), ("line separator", "Ka\u2028te"),
                     ("Hangul filler", "Admin\u3164"), ("Braille blank", "Admin\u2800"), ("no-break space", "Admin\u00A0"),
                     ("halfwidth Hangul filler", "Ad\uFFA0min"), ("ideographic space", "Ad\u3000min"), ("overlay stroke", "A\u0336dmin"),
                 })
        {
            var answer = await Send(http, url, "Register", name);
            Assert.True(answer.Status == HttpStatusCode.BadRequest, $"{what}: {answer.Status} {answer.Body}");
            // A submit can create a player as well as Register can, so it must refuse the same
            // names.
            Assert.Equal(HttpStatusCode.BadRequest, (await Send(http, url, "AddScore", Score(name, 1))).Status);
        }
        // A name that only looks like a player's is that player's: Unicode's confusable skeletons, from ICU.
        var admin = await ServerScenarios.Register(http, url, "Admin");
        // The first three swap one letter for a Cyrillic or Armenian one of the same shape; the
        // last writes "rn" for "m". None equals "Admin" after normalising alone.
        foreach (var lookalike in new[] { "\u0410dmin", "Adm\u0456n", "Admi\u0578", "Adrnin" })
        {
            var answer = await Send(http, url, "Register", lookalike);
            Assert.True(answer.Status == HttpStatusCode.Conflict, $"{lookalike}: {answer.Status} {answer.Body}");
            Assert.Equal(HttpStatusCode.Conflict, (await Send(http, url, "AddScore", Score(lookalike, 1))).Status);
            // Kate's own valid token does not help, because the new name is the one in conflict.
            // The rename fails, so Kate keeps her name through the loop.
            Assert.Equal(HttpStatusCode.Conflict, (await Send(http, url, "ChangeName", "Kate " + lookalike, token)).Status);
        }
        // Its owner may still change its case.
        Assert.Equal("\"ADMIN\"", (await Send(http, url, "ChangeName", "Admin ADMIN", admin)).Body);
        // Raw (unescaped) UTF-8 in the body, beyond the first plane: one character, not two replacement marks.
        var raw = new ByteArrayContent("Register=Fox 🦊"u8.ToArray());
        // The content type is set by hand because ByteArrayContent sends none, and the body has to
        // be read as a form.
        raw.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var fox = await http.PostAsync(url, raw);
        Assert.Equal(HttpStatusCode.OK, fox.StatusCode);
        // Parsing the JSON makes the comparison hold whether the answer writes the character raw
        // or as escapes.
        using var doc = JsonDocument.Parse(await fox.Content.ReadAsStringAsync());
        Assert.Equal("Fox 🦊", doc.RootElement.GetProperty("nickname").GetString());
    }

    /// <summary>"x" and "x y" both registered: "x y z" could rename either, so only a token decides.</summary>
    public static async Task AnAmbiguousRenameIsAConflictUnlessTheTokenDecides(string url)
    {
        using var http = ServerScenarios.Http();
        var x = await ServerScenarios.Register(http, url, "x");
        var xy = await ServerScenarios.Register(http, url, "x y");
        // Without a token the text reads as "x" to "y z" or as "x y" to "z". The server must not
        // choose, and its answer names both candidates.
        var ambiguous = await Send(http, url, "ChangeName", "x y z");
        Assert.Equal(HttpStatusCode.Conflict, ambiguous.Status);
        Assert.Contains("'x'", ambiguous.Body);
        Assert.Contains("'x y'", ambiguous.Body);

        // The token of "x" selects the first reading. Afterwards "x" is gone and "x y" is
        // untouched, as the two lookups show.
        Assert.Equal("\"y z\"", (await Send(http, url, "ChangeName", "x y z", x)).Body);
        Assert.Equal(HttpStatusCode.OK, (await Send(http, url, "GiveMeUser", "x y")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(http, url, "GiveMeUser", "x")).Status);
        // The same text with the other token now renames "x y" to "z".
        Assert.Equal("\"z\"", (await Send(http, url, "ChangeName", "x y z", xy)).Body);
    }

    /// <summary>The table holds only nicknames and scores, so its size stays bounded by the names; padding is trimmed away.</summary>
    public static async Task ProfilesAreTrimmedToTheRecordsKeys(string url)
    {
        using var http = ServerScenarios.Http();
        // A plain dictionary can carry a key that is no part of a profile, here 50,000 characters
        // of padding.
        var padded = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["NickName"] = "Padded", ["Score"] = 10, ["Money"] = 3, ["Padding"] = new string('p', 50_000),
        });
        var answer = await Send(http, url, "AddScore", padded);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.DoesNotContain("Padding", answer.Body);
        var profile = (await Send(http, url, "GiveMeUser", "Padded")).Body;
        // The padding must be gone from the stored profile while Money, a known key, survives. The
        // table below drops even Money and keeps only name and score.
        Assert.DoesNotContain("ppp", profile);
        Assert.Contains("\"Money\":3", profile);
        var table = (await Send(http, url, "GiveMeUsers", "500")).Body;
        Assert.Equal("""[{"NickName":"Padded","Score":10}]""", table);
    }
}
