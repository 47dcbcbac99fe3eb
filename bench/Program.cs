using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// "frames" times single battle frames itself (median, p99, bytes), "pile" the 1,000-enemy pile for 60 s, "load" a battle scene's load, "window" the
/// window; the campaign is the game's own --headless --autoplay --levels. Anything else goes to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameTimer.Run(args[1..]);
        if (args.Length > 0 && args[0] == "pile") return FrameTimer.Run(["1000", "--frames", "3600", "--warm-up", "0", .. args[1..]]);
        if (args.Length > 0 && args[0] == "load") return LoadTimer.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
