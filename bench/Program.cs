/*
 * Runs the one benchmark whose name matches the first argument, ignoring case. With a missing or
 * unknown name, Main lists the names on standard error and returns 2.
 */
namespace Mergefall.Bench;

public static class Program
{
    /// <summary>
    /// A benchmark can be started only if it is listed here; the usage text follows the same order.
    /// </summary>
    private static readonly IBenchmark[] Benchmarks =
    [
        new PegsBenchmark(),
        new GamePhysicsBenchmark(),
        new PoolBenchmark(),
        new RenderDataBenchmark(),
        new UiFrameBenchmark(),
        new FrameLoopBenchmark(),
        new TweenBenchmark(),
        new WindowFrameBenchmark(),
        new StartupBenchmark(),
        new GridBenchmark(),
        new PlayfieldBenchmark(),
        new GameWindowBenchmark(),
        new GameScreenBenchmark(),
        new StoresBenchmark(),
        new AudioBenchmark(),
        new AnalyticsBenchmark(),
        new ScatterBenchmark(),
    ];

    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        foreach (var b in Benchmarks)
        {
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                // The name is cut off, so a benchmark finds its own first option at index 0.
                b.Run(args[1..]);
                return 0;
            }
        }

        Console.Error.WriteLine("Usage: Mergefall.Bench <benchmark> [options]. Benchmarks:");
        foreach (var b in Benchmarks)
        {
            Console.Error.WriteLine("  " + b.Name);
        }

        return 2;
    }
}
