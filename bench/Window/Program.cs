/*
 * Reads the command line of the window benchmark and passes the values on to WindowBench.Run,
 * whose result becomes the exit code. The crowd sizes go through the same argument parser as the
 * headless benchmarks.
 */
using Cli;

namespace Bench.Window;

/// <summary>Frames per second of the crowd battle in the window; run under a display (e.g. xvfb-run).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = CliRunner.Root("SwipeHero.WindowBench", "Frames per second of the crowd battle drawn by the game's renderer, and one frozen frame against a bare Raylib loop.");
        var enemies = Bench.Program.Enemies("10 100");
        var seconds = CliValues.Number("--seconds", "S", "seconds per crowd (10)", 0.1f, 3600, "a number of seconds from 0.1 to 3600");
        var noMsaa = CliValues.Flag("--no-msaa", "no edge smoothing");
        var instanced = CliValues.Flag("--instanced", "also time the frozen frame's shapes as one instanced draw per mesh and colour");
        root.Arguments.Add(enemies);
        root.Options.Add(seconds);
        root.Options.Add(noMsaa);
        root.Options.Add(instanced);
        var scale = CliValues.Number("--render-scale", "F", "draw the 3D scene with this fraction of the pixels (default: as the game sets it, lowered when frames run long)", 0.1f, 1f, "a fraction from 0.1 to 1");
        root.Options.Add(scale);
        // A code from Settle means the command line is already dealt with, so no window is opened;
        // only a null leaves r to be read. A missing --render-scale stays null down to the scaler.
        if (CliRunner.Settle(root, args, out var r) is { } answered) return answered;
        return WindowBench.Run(r.GetValue(enemies) ?? [], r.GetValue(seconds) ?? 10f, !r.GetValue(noMsaa), r.GetValue(instanced), r.GetValue(scale));
    }
}
