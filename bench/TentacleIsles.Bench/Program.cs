using BenchmarkDotNet.Running;

namespace TentacleIsles.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == FirstFrameBenchmark.RawFlag)
        {
            return FirstFrameBenchmark.RunRaw();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
