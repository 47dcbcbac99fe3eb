namespace Launch.Tests;

public class CampaignWorkerTests
{
    [Theory]
    // What each worker is given itself goes, in either form; everything else passes on as it was.
    [InlineData("--headless --autoplay --levels 5", "--headless --autoplay --levels 5")]
    [InlineData("--headless --autoplay --levels 5 --parallel 3 --seed 9 --data-dir d --report r.md", "--headless --autoplay --levels 5")]
    [InlineData("--parallel=3 --headless --seed=-2 --autoplay --data-dir=d --levels 5 --report=r.json", "--headless --autoplay --levels 5")]
    [InlineData("--scene LevelSnow --levels 2 --leaderboard-url http://h/", "--scene LevelSnow --levels 2 --leaderboard-url http://h/")]
    public void AWorkerGetsTheRunsArgumentsWithoutThoseItIsGivenItself(string given, string passed) =>
        Assert.Equal(passed.Split(' '), CampaignWorkers.WithoutPerWorker(given.Split(' ')));
}
