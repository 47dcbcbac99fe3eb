using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderScalerTests
{
    /// <summary>
    /// A frame over 36 ms is long, and one second of them costs a step of 0.25.
    /// </summary>
    private static RenderScaleSettings Settings() => new() { Start = 1f, Lowest = 0.5f, Step = 0.25f, LongFrameMs = 36f, LongSeconds = 1f };

    private static float Run(RenderScaler scaler, double frameMs, double seconds)
    {
        // At 50 ms, 20 frames fill the long second. The row with 1.05 s runs past that, which
        // takes the scale from 1 to 0.75.
        for (var t = 0.0; t < seconds; t += frameMs / 1000) scaler.AfterFrame(frameMs / 1000);
        return scaler.Scale;
    }

    [Theory]
    // Fast frames keep every pixel; long ones lower one step per second of them, down to the lowest and no further.
    [InlineData(16.7, 5.0, 1f)]
    [InlineData(35.0, 5.0, 1f)]
    [InlineData(50.0, 1.05, 0.75f)]
    [InlineData(50.0, 2.1, 0.5f)]
    [InlineData(120.0, 30.0, 0.5f)]
    public void LongFramesLowerTheScaleStepByStepToTheLowest(double frameMs, double seconds, float expected) =>
        Assert.Equal(expected, Run(new RenderScaler(Settings()), frameMs, seconds), 3);

    [Fact]
    public void QuickFramesRaiseTheScaleBackStepByStepToTheStartAndEachLoweringAsksForLongerBeforeTheNextRaise()
    {
        var settings = Settings();
        var scaler = new RenderScaler(settings);
        Assert.Equal(0.5f, Run(scaler, 60, 3), 3);
        // Frames between quick and long keep the scale where it is.
        Assert.Equal(0.5f, Run(scaler, 30, 20), 3);
        Assert.Equal(0.75f, Run(scaler, 10, settings.QuickSeconds * 1.1), 3);
        Assert.Equal(1f, Run(scaler, 10, settings.QuickSeconds * 1.1), 3);
        Assert.Equal(1f, Run(scaler, 10, settings.QuickSeconds * 5), 3);

        // Lowered again after a raise (the first second mixes in the quick frames): one quick stretch no longer raises it, two do.
        Assert.Equal(0.75f, Run(scaler, 60, 2.1), 3);
        Assert.Equal(0.75f, Run(scaler, 10, settings.QuickSeconds * 1.1), 3);
        Assert.Equal(1f, Run(scaler, 10, settings.QuickSeconds * 1.1), 3);

        // Never above where the window started.
        var started = new RenderScaler(new RenderScaleSettings { Start = 0.75f, Lowest = 0.5f, Step = 0.25f, LongSeconds = 1f });
        Assert.Equal(0.75f, Run(started, 10, 30), 3);
    }

    [Fact]
    public void AFewSlowFramesAmongFastOnesAFixedScaleAndNonsenseTimesChangeNothing()
    {
        var scaler = new RenderScaler(Settings());
        // The 20 slow frames add up to 4 s, but 29 fast ones follow each, so they never make a
        // long second together.
        for (var i = 0; i < 600; i++) scaler.AfterFrame(i % 30 == 0 ? 0.2 : 0.0167);
        Assert.Equal(1f, scaler.Scale);
        scaler.AfterFrame(double.NaN);
        scaler.AfterFrame(double.PositiveInfinity);
        scaler.AfterFrame(-1);
        Assert.Equal(1f, scaler.Scale);

        var pinned = new RenderScaler(Settings(), fixedScale: 0.8f);
        // Ten seconds of 200 ms frames would reach the lowest scale if it were not fixed.
        Assert.Equal(0.8f, Run(pinned, 200, 10), 3);
        // Out-of-range settings and starts are held to what can be drawn.
        Assert.Equal(0.5f, new RenderScaler(Settings(), fixedScale: 0.01f).Scale, 3);
        Assert.Equal(1f, new RenderScaler(new RenderScaleSettings { Start = float.NaN }).Scale);
    }
}
