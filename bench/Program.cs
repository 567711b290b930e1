namespace Mergefall.Bench;

public static class Program
{
    private static readonly IBenchmark[] Benchmarks =
    [
        new RenderDataBenchmark(),
    ];

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0)
        {
            foreach (var benchmark in Benchmarks)
            {
                if (benchmark.Name == args[0])
                {
                    benchmark.Run(args[1..]);
                    return 0;
                }
            }
        }

        Console.Error.WriteLine("Usage: Mergefall.Bench <name> [options]; names:");
        foreach (var benchmark in Benchmarks)
        {
            Console.Error.WriteLine("  " + benchmark.Name);
        }

        return 1;
    }
}
