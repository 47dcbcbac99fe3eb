using Desktop.Startup;
using Launch;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args) => GameEntry.Run(args, WindowRunner.Run);
}
