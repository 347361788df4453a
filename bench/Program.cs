/*
 * Runs the headless figures when the first argument is "figures"; otherwise BenchmarkDotNet's
 * switcher receives the arguments unchanged.
 */
namespace Stickbrawl.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "figures")
            return Figures.Run(args[1..]);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
