using Engine.Controls;

namespace Game.Tests.App;

public class ReplayVerificationTests
{
    private static ReplayVerdict Verify(byte[] bytes, Func<bool>? overBudget = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "verify-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try { return ReplayVerification.Verify(bytes, Engine.Content.ContentPaths.FindContentDirectory(), data, overBudget ?? (() => false)); }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void AnHonestBattleVerifiesWithTheScoreItReached()
    {
        var bytes = RecordedBattles.Record(seed: 5);
        var recorded = RecordedBattles.RecordedScore(bytes);
        Assert.True(recorded > 0);

        var verdict = Verify(bytes);

        Assert.True(verdict.Played, verdict.Reason);
        Assert.Equal(recorded, verdict.Score);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Cheats => new()
    {
        { "another version", b => RecordedBattles.Edited(b, f => f.Header.GameVersion = "0.9 game x"), "recorded by another version" },
        { "damaged bytes", b => b[..(b.Length / 2)], "damaged" },
        { "not a replay", _ => "hello"u8.ToArray(), "not a Swipe Hero replay" },
        {
            "edited input", b => RecordedBattles.Edited(b, f =>
            {
                var input = f.Frames[f.Frames.Count / 2].Input;
                InputSnapshot.SetBit(input.KeysDown, (int)Key.Escape);
                InputSnapshot.SetBit(input.KeysHeld, (int)Key.Escape);
            }), "replay diverged at frame"
        },
        {
            "a higher score in every digest", b => RecordedBattles.Edited(b, f =>
            {
                var i = f.Header.DigestLabels.IndexOf("score");
                foreach (var d in f.Digests) d[i] += 1000;
            }), "replay diverged at frame 1: score"
        },
        {
            "a hero past its table", b => RecordedBattles.Edited(b, f =>
            {
                var p = f.Header.Properties.FindIndex(kv => kv.Key == ReplayKeys.Profile);
                var profile = ProfileJson.Read(f.Header.Properties[p].Value)!;
                profile.Heros![0].Level = 999;
                f.Header.Properties[p] = new(ReplayKeys.Profile, ProfileJson.Write(profile));
            }), "is at level 999"
        },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void AReplayThatIsNotThisGamesHonestBattleIsRefusedWithTheReason(string what, Func<byte[], byte[]> cheat, string reason)
    {
        var verdict = Verify(cheat(Honest.Value));
        Assert.False(verdict.Played, what);
        Assert.Equal(0, verdict.Score);
        Assert.Contains(reason, verdict.Reason);
    }

    [Fact]
    public void APlaybackOverItsBudgetStops()
    {
        var frames = 0;
        var verdict = Verify(Honest.Value, () => ++frames > 100);
        Assert.False(verdict.Played);
        Assert.Equal("the playback ran over its time", verdict.Reason);
        Assert.InRange(verdict.Frames, 1, 100);
    }

    // A short battle cut off by quitting: enough to check every refusal.
    private static readonly Lazy<byte[]> Honest = new(() => RecordedBattles.Record(seed: 3, frames: 600));
}
