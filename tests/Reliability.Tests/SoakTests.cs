using Reliability;

namespace Reliability.Tests;

/// <summary>The bot plays level after level in one process; the full hundred is the soak report's job.</summary>
public class SoakTests
{
    [Fact]
    public void TheBotPlaysSeveralLevelsInARowWithoutAnExceptionInTheLog()
    {
        var dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var soak = new Soak();
            soak.Run(dir, levels: 6, seed: 1);
            Assert.Null(soak.Stuck);
            Assert.Empty(soak.ExceptionLines);
            Assert.Equal(6, soak.Levels.Count);
            // Whether one of the first levels is lost is a matter of balance, not of the soak.
            Assert.Contains(soak.Levels, l => l.Won);
        }
        finally { Directory.Delete(dir, true); }
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void TheSoakSeesAnExceptionTheLoopCaughtAndLogged()
    {
        using var content = new TempContent();
        using var host = content.Host(typeAssemblies: typeof(Core).Assembly);
        new SceneObject("Faulty").AddComponent<Thrower>();
        host.Frame();
        Assert.Contains(host.LogLines, Soak.IsException);
    }
}
