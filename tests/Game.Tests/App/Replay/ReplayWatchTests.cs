namespace Game.Tests.App;

/// <summary>A playback that cannot go on ends with what stopped it and how far it got, never by running on without end.</summary>
public class ReplayWatchTests
{
    private static readonly Lazy<byte[]> Test = new(() => RecordedBattles.Record(seed: 5, scene: "Test", frames: 120));

    [Theory]
    [InlineData("no playback", "replay: the playback never started")]
    [InlineData("a scene that never opens", "replay: the recorded battle's scene never opened")]
    [InlineData("a quit in the middle", "replay: the game quit after 60 of the recorded frames")]
    public void APlaybackThatCannotEndAsRecordedSaysWhy(string what, string message)
    {
        var file = Engine.Replay.ReplayFile.Read(Test.Value);
        using var w = new GameWorld(seed: 1);
        if (what == "a quit in the middle") LaunchOptions.Replay = file;
        w.Boot(what == "a quit in the middle" ? file.Header.Scene : "Lobby");
        // Made in the lobby, it waits for a battle scene nobody opens.
        if (what == "a scene that never opens") new SceneObject(w.World, "BattlePlayback").AddComponent<BattlePlayback>().Play(file);
        var frames = 0;

        var outcome = ReplayRun.Play(w.World, () =>
        {
            w.Host.Frame();
            if (++frames > 2 * ReplayRun.OpenFrameLimit) throw new InvalidOperationException("the playback ran on");
            if (what == "a quit in the middle" && BattlePlayback.Instance!.Player!.FramesPlayed == 60) w.World.RequestQuit();
        });

        Assert.False(outcome.Matched);
        Assert.Equal(message, outcome.Message);
        Assert.Equal(what == "a quit in the middle" ? 60 : 0, outcome.Frames);
        if (what != "a quit in the middle") Assert.InRange(frames, ReplayRun.OpenFrameLimit, ReplayRun.OpenFrameLimit + 2);
    }
}
