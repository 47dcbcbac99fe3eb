/*
 * Steps through preloading one call at a time, with a valid scene and an asset of an unknown type
 * in the content folder. PreloadNext returns true while there is more to do, false at the end, and
 * throws for a broken file; the caller catches that and simply calls again.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class PreloadTests
{
    [Fact]
    public void PreloadingReadsFileByFileReportsABrokenOneAndGoesOnToTheEnd()
    {
        using var t = new TestWorld(writeContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "assets"));
            File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{ "objects": [] }""");
            File.WriteAllText(Path.Combine(dir, "assets", "Broken.json"), """{ "$type": "NoSuchKind" }""");
        });
        var content = t.World.Content;
        var errors = new List<string>();
        var calls = 0;
        while (true)
        {
            calls++;
            // If a broken file were tried again on every call, the loop would never end; the cap
            // turns that into a failure.
            Assert.True(calls < 50, "preloading never ends");
            try
            {
                if (!content.PreloadNext()) break;
            }
            catch (ContentException e)
            {
                errors.Add(e.Message);
            }
        }
        var error = Assert.Single(errors);
        Assert.Contains("Broken", error);
        Assert.Contains("NoSuchKind", error);
        // Asking again after the end must give false once more, without repeating the error.
        Assert.False(content.PreloadNext());
    }
}
