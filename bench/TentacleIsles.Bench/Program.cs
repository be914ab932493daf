/*
 * Chooses what the bench executable runs from the first argument and the argument count. Four
 * flags lead to hand-written runs whose result becomes the exit code; everything else, including a
 * flag with the wrong number of arguments, goes to BenchmarkDotNet's switcher. Numbers are parsed
 * with the invariant culture, and text that isn't an integer throws.
 */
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

        if (args.Length is 3 or 4 && args[0] == WindowBattleFrameBenchmark.RawFlag)
        {
            return WindowBattleFrameBenchmark.RunRaw(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2],
                args.Length == 4 && args[3] == "--msaa");
        }

        if (args.Length is 4 or 5 && args[0] == WindowCrowd.Flag)
        {
            var number = System.Globalization.CultureInfo.InvariantCulture;
            return WindowCrowd.Run(int.Parse(args[1], number), int.Parse(args[2], number), args[3], args.Length == 5 ? args[4] : null);
        }

        if (args.Length == 3 && args[0] == BattleNavPhase.Flag)
        {
            var number = System.Globalization.CultureInfo.InvariantCulture;
            return BattleNavPhase.Run(int.Parse(args[1], number), int.Parse(args[2], number));
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
