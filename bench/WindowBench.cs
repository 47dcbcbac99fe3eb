namespace Bench; public static class WindowBench { public static int Run(string[] args) => 0; }
