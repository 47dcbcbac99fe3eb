using Reliability;

namespace Reliability.Tests;

/// <summary>Shipped content files broken one at a time: the launch check passes or names the broken file, and never crashes.</summary>
public class ContentFuzzTests
{
    [Fact]
    public void EveryBrokenContentFileIsRejectedByNameOrStillLoads()
    {
        using var fuzz = new ContentFuzz();
        var random = new Random(5);
        var problems = new List<string>();
        // Every file gets broken a few times, half as bytes and half as fields of valid JSON.
        for (var round = 0; round < 5; round++)
            for (var file = 0; file < fuzz.Files.Count; file++)
                if (fuzz.Check(file, ContentBreak.Random(random)) is { } problem) problems.Add(problem);
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));
        Assert.True(fuzz.Rejected > fuzz.Files.Count, $"{fuzz.Rejected} rejected");
        Assert.True(fuzz.Passed > 0, "no broken file was accepted: the breaks never kept a file valid");
    }
}
