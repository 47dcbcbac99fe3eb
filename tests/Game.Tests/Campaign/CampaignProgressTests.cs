/*
 * Checks the arithmetic that turns a count of completed levels into the next level, the loop, and
 * the won and locked levels, then the star thresholds, then the progress file. The file test
 * records results, loads them back from disk, and overwrites the file with damaged text to see
 * what survives.
 */
using Game.Campaign;

namespace Game.Tests.Campaign;

/// <summary>Where the player stands in the levels, and the stars and endless best kept beside the record.</summary>
public class CampaignProgressTests
{
    [Theory]
    // completed, tutorial done, next, loop, won levels (of 40), locked level checked
    [InlineData(0, false, 1, 1, 0, 2)]
    [InlineData(1, true, 1, 1, 0, 2)]
    [InlineData(14, true, 14, 1, 13, 15)]
    [InlineData(40, true, 40, 1, 39, -1)]
    [InlineData(41, true, 1, 2, 40, -1)]
    [InlineData(95, true, 15, 3, 40, -1)]
    public void PlayStartsLevelLevelsComplitedWrappingAfterTheLastAndTheMapFollows(int completed, bool tutorial, int next, int loop, int won, int locked)
    {
        // With 95 completed of 40: 94 / 40 gives 2 full rounds, so loop 3, and the remainder 14
        // gives level 15. A count of 0 still starts at level 1.
        var place = new CampaignLevels(completed, tutorial, 40);
        Assert.Equal((next, loop), (place.Next, place.Loop));
        // In the first loop the levels before the next one are won. From the second loop on, all
        // 40 are.
        Assert.Equal(won, Enumerable.Range(1, 40).Count(place.IsWon));
        Assert.False(place.IsLocked(next));
        if (locked > 0) Assert.True(place.IsLocked(locked));
        else Assert.DoesNotContain(Enumerable.Range(1, 40), place.IsLocked);
    }

    [Theory]
    [InlineData(1.0f, 3)]
    [InlineData(0.75f, 3)]
    [InlineData(0.74f, 2)]
    [InlineData(0.4f, 2)]
    [InlineData(0.05f, 1)]
    public void StarsFollowTheHealthLeftByTheDesignersThresholds(float health, int stars)
    {
        using var w = new GameWorld();
        // The thresholds are inclusive: 0.75 earns three stars and 0.74 two. Even 0.05 earns one.
        Assert.Equal(stars, w.World.Content.LoadAsset<StarRules>("CampaignStars").StarsFor(health));
    }

    [Fact]
    public void TheBestStarsAndEndlessRunAreKeptInTheirOwnFileAndABrokenOneCostsOnlyItself()
    {
        using var w = new GameWorld();
        // A fresh directory per run keeps runs from reading each other's progress.
        var dir = Path.Combine(Path.GetTempPath(), "progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, CampaignProgress.FileName);
            var p = CampaignProgress.Load(path);
            Assert.True(p.RecordStars(3, 2));
            // A record call returns true only for an improvement, so 1 star after 2 is refused.
            Assert.False(p.RecordStars(3, 1));
            Assert.True(p.RecordStars(3, 3));
            // Level 0 takes no stars.
            Assert.False(p.RecordStars(0, 3));
            Assert.True(p.RecordEndless(1200, 7));
            // The score decides, not the waves: 900 with 9 waves does not beat 1200 with 7.
            Assert.False(p.RecordEndless(900, 9));
            var again = CampaignProgress.Load(path);
            Assert.Equal((3, 0, 3, 1200L, 7), (again.StarsOf(3), again.StarsOf(4), again.TotalStars, again.EndlessBest, again.EndlessBestWaves));

            // The first two texts can't be read as a progress object. The third is valid JSON with
            // single bad values.
            foreach (var broken in new[] { "{", "[1,2]", """{"Stars":{"2":"x","-1":3,"5":99},"EndlessBest":-4}""" })
            {
                File.WriteAllText(path, broken);
                var read = CampaignProgress.Load(path);
                // The 99 stars may be dropped or capped, so both 0 and 3 pass.
                Assert.True(read.StarsOf(5) is 0 or 3, broken);
                Assert.Equal(0, read.StarsOf(2));
                Assert.Equal(0L, read.EndlessBest);
            }
            // An unreadable file is kept under a suffixed name with its text unchanged.
            var kept = Directory.GetFiles(dir, CampaignProgress.FileName + ".unreadable-*").Select(File.ReadAllText).ToList();
            Assert.Contains("{", kept);
            Assert.Contains("[1,2]", kept);
            Assert.Contains(w.World.Log.Lines, l => l.Contains("'Campaign Progress' can't be read"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
