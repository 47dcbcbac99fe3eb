using System.Diagnostics;

namespace Reliability;

/// <summary>
/// Reliability reports: kill the save loop N times, fuzz the profile reader or the content loader with N
/// inputs, or let the bot play N levels in one process. Exit code 0 when nothing went wrong, 1 when
/// something did, 2 for a bad command line.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/Reliability -c Release -- COMMAND N [--seed S]
          kill N          start the save loop N times and kill it with SIGKILL at a random moment
          fuzz N          feed N broken profile records to the save service
          fuzz-content N  break shipped content files N times and run the launch check
          soak N          the bot plays N levels headless in one process
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop.Command) return SaveLoop.Run(args[1]);
        if (args.Length is not (2 or 4) || !int.TryParse(args[1], out var n) || n < 1) return Fail();
        var seed = 1;
        if (args.Length == 4 && (args[2] != "--seed" || !int.TryParse(args[3], out seed))) return Fail();
        var clock = Stopwatch.StartNew();
        var code = args[0] switch
        {
            "kill" => Reports.Kill(n, seed),
            "fuzz" => Reports.FuzzProfile(n, seed),
            "fuzz-content" => Reports.FuzzContent(n, seed),
            "soak" => Reports.Soak(n, seed),
            _ => -1,
        };
        if (code < 0) return Fail();
        Console.WriteLine($"{args[0]} {n} (seed {seed}): {(code == 0 ? "no fault" : "FAULTS FOUND")} in {clock.Elapsed.TotalSeconds:0.0} s");
        return code;
    }

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
