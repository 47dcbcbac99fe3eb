using Game.Profile;

namespace Reliability;

/// <summary>
/// The child of the save-kill run: loads the profile through the game's save service, then saves it in a
/// tight loop, printing each step number before and after its save so the parent knows what may be on disk.
/// </summary>
public static class SaveLoop
{
    public const string Command = "save-loop";

    // A child whose parent vanished stops by itself.
    private static readonly TimeSpan MaxRun = TimeSpan.FromSeconds(60);

    public static int Run(string dataDir)
    {
        using var host = GameHost.Create(dataDir);
        var output = Console.Out;
        // What the save code logs besides its routine line tells the parent what start-up found.
        host.World.Log.LineWritten += line =>
        {
            if (line != "Saving players progress!") output.WriteLine("log " + line);
        };
        var save = new PlayerSave(GameHost.Defaults(host));
        var user = save.GetUser();
        var step = user.Score;
        output.WriteLine($"start {step}");
        output.Flush();
        var until = DateTime.UtcNow + MaxRun;
        while (DateTime.UtcNow < until)
        {
            step++;
            TortureProfile.Apply(user, step);
            output.WriteLine($"before {step}");
            output.Flush();
            save.SaveUser();
            output.WriteLine($"after {step}");
            output.Flush();
        }
        return 0;
    }
}
