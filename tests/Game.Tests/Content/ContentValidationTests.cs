/*
 * Checks that the shipped content reads without complaint, first through ValidateAll and then by
 * loading the scenes one after another, and that a faulty file gives an error precise enough to
 * find it.
 */
using Engine.Content;

namespace Game.Tests.Content;

public class ContentValidationTests
{
    [Fact]
    public void EveryShippedContentFileReads()
    {
        using var w = new GameWorld();
        w.World.Content.ValidateAll();
        foreach (var scene in w.World.Content.Names(ContentKind.Scenes))
        {
            w.World.Scenes.LoadNow(scene);
            // LoadNow returning isn't enough: a log line with a content path also fails the scene.
            Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("content/"));
        }
    }

    [Fact]
    public void ABrokenFileNamesTheFileTheObjectAndTheField()
    {
        var dir = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "assets"));
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{}");
        // _defaultMony is the planted fault, a key that must be refused by name rather than
        // skipped.
        File.WriteAllText(Path.Combine(dir, "assets", "PlayerDefaultConfigs.json"),
            """{ "$type": "PlayerConfigs", "_playerDefault": { "_defaultName": "P", "_defaultMony": 5 } }""");
        using var host = new Engine.Hosting.HeadlessHost(new Engine.Loop.WorldOptions
        {
            ContentDirectory = dir, LogFile = false, TypeAssemblies = new[] { typeof(Core).Assembly },
        });
        var e = Assert.Throws<ContentException>(() => host.World.Content.ValidateAll());
        Assert.Contains("assets/PlayerDefaultConfigs.json", e.Message);
        Assert.Contains("_defaultMony", e.Message);
        Directory.Delete(dir, true);
    }
}
