/*
 * Times one take-and-return pair on a pool that is already filled. Run builds a headless world
 * with a single ball pool, then calls the local Round function, which takes as many objects as the
 * pool holds and gives them back through the delegates on ActionManager. Fifty rounds go uncounted
 * before the clock and the allocation counter start. Those delegates are static, so Run clears
 * them before setting up and again at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Bench;

/// <summary>
/// Cost and allocations of taking objects from a warm pool and giving them back through the event hub,
/// in bursts of the pool's size. Options: [pool size] [rounds].
/// </summary>
public sealed class PoolBenchmark : IBenchmark
{
    public string Name => "pool";

    public void Run(string[] args)
    {
        var size = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        using var host = new HeadlessHost();
        ActionManager.ClearActionManagerData();
        var template = host.World.Templates.Register("ball", () =>
        {
            var root = new SceneObject("ball");
            root.AddComponent<PoolableObject>();
            new SceneObject("model", root.Transform);
            return root;
        });
        var managerObject = new SceneObject("pools");
        host.World.BeginBuild();
        managerObject.AddComponent<PoolManager>().pools.Add(new Pool { type = PoolType.Ball, prefab = template, size = size });
        host.World.EndBuild();

        // Allocated once, ahead of the measurement, so the array does not show up in the bytes per
        // pair.
        var taken = new SceneObject[size];
        void Round()
        {
            for (var i = 0; i < size; i++)
            {
                taken[i] = ActionManager.GetItemFromPool!(PoolType.Ball, new Vector3(i, 0, 0), null)!;
            }

            for (var i = 0; i < size; i++)
            {
                ActionManager.ReturnItemToPool!(taken[i], PoolType.Ball);
            }
        }

        for (var r = 0; r < 50; r++)
        {
            Round();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var r = 0; r < rounds; r++)
        {
            Round();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cast comes before the multiplication, so large options cannot overflow an int. The
        // defaults give 100 * 2000 = 200000 pairs, and 50 ms over them prints as 0.250 us.
        var pairs = (double)size * rounds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pool: size {size}, {rounds} rounds: {watch.Elapsed.TotalMilliseconds * 1000 / pairs:F3} us and {bytes / pairs:F1} bytes per take-and-return"));
        ActionManager.ClearActionManagerData();
    }
}
