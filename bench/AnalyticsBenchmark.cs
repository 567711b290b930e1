/*
 * Measures the cost of analytics by wall clock and by bytes allocated on the calling thread. Run
 * makes one temporary folder, has StoreRate post JSON batches over HTTP to a backend started in
 * this process, then has GameSide time headless frames and direct CustomEvent calls. Unmeasured
 * work comes before the timed loops, to keep first-use costs out of the figures. The two halves
 * run one after the other, and the folder goes once both have disposed what they opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Mergefall.Backend;
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Bench;

/// <summary>
/// The analytics path end to end. (1) Events per second the backend stores, posted in batches of 100, one
/// client and four at once. (2) The game side: time and bytes of a frame with the outbox and the four recorders
/// attached but no event sent (against the same world without them), and of one event fanned out to the four
/// SDKs and written to the outbox. Options: [batches] [frames].
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics";

    public void Run(string[] args)
    {
        var batches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20_000;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            StoreRate(Path.Combine(folder, "store"), batches);
            GameSide(Path.Combine(folder, "game"), frames);
        }
        finally
        {
            // Pooled SQLite connections can keep database files open after the backend is
            // disposed, and deleting the folder would then fail on systems that refuse to remove
            // open files.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void StoreRate(string folder, int batches)
    {
        using var backend = EmbeddedBackend.StartAsync(folder).GetAwaiter().GetResult();
        using var client = new HttpClient { BaseAddress = backend.Address };
        var url = new Uri("analytics/batches", UriKind.Relative);
        Post(client, url, Batch("warm", 0));
        foreach (var parallel in new[] { 1, 4 })
        {
            var watch = Stopwatch.StartNew();
            // Batch i carries sequence numbers i * 100 + 1 to i * 100 + 100, so batch 2 holds 201
            // to 300. Both passes reuse these numbers, and the prefix keeps their batch ids apart
            // (p1-2, p4-2). Building the JSON happens inside the timed stretch.
            Parallel.For(0, batches, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => Post(client, url, Batch($"p{parallel}-{i}", i * 100)));
            var seconds = watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"backend store, {parallel} client(s): {batches} batches of 100 in {seconds:0.00} s = {batches * 100 / seconds:0} events/s, {seconds * 1000 / batches:0.0} ms a batch"));
        }
    }

    private static void Post(HttpClient client, Uri url, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        using var response = client.PostAsync(url, content).GetAwaiter().GetResult();
        // A refused batch throws and ends the benchmark, so the printed rate never includes it.
        response.EnsureSuccessStatusCode();
    }

    private static string Batch(string id, long firstSeq)
    {
        var body = new StringBuilder(30_000).Append("{\"batchId\":\"").Append(id).Append("\",\"events\":[");
        for (var i = 0; i < 100; i++)
        {
            // The remainder gives 40 event names, so in a batch of 100 the names 0 to 19 occur
            // three times and 20 to 39 twice.
            body.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"seq\":{firstSeq + i + 1},\"sdk\":\"app_analytics\",\"name\":\"cube_broke_{i % 40}\",\"params\":[{{\"n\":\"level\",\"k\":\"int\",\"v\":3}},{{\"n\":\"level\",\"k\":\"text\",\"v\":\"3\"}}],\"time\":\"2026-12-24T12:00:00.000Z\"}}");
        }

        return body.Append("]}").ToString();
    }

    private static void GameSide(string folder, int frames)
    {
        var bare = FrameCost(folder, frames, analytics: false);
        var with = FrameCost(folder, frames, analytics: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame without events: {with.Ns:0} ns and {with.Bytes:0.##} bytes with the analytics path, {bare.Ns:0} ns and {bare.Bytes:0.##} bytes without ({frames} frames)"));

        using var host = new HeadlessHost();
        host.World.GetSystem<DataFolder>().FolderPath = folder;
        FB_Init.Reset();
        var sender = FB_Init.Instance;
        const int events = 2000;
        // A hundred sends go through all 40 names at least twice before the counters are read.
        for (var i = 0; i < 100; i++)
        {
            sender.CustomEvent("cube_broke_" + (i % 40), 3, null);
        }

        // No frame is stepped between the two readings, so the figures hold the sends alone,
        // including the building of each name string.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < events; i++)
        {
            sender.CustomEvent("cube_broke_" + (i % 40), 3, null);
        }

        // Milliseconds times 1000 gives microseconds: 50 ms over 2000 events is 25 us each.
        var us = watch.Elapsed.TotalMilliseconds * 1000 / events;
        var perEvent = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)events;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one CustomEvent (four SDKs, four outbox lines flushed): {us:0.0} us and {perEvent:0} bytes"));
        FB_Init.Reset();
    }

    /// <summary>
    /// Each call builds its own world, so the two results differ by the analytics set-up alone. The
    /// services are attached before the warm-up frames, which keeps their creation out of the
    /// measured ones.
    /// </summary>
    private static (double Ns, double Bytes) FrameCost(string folder, int frames, bool analytics)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.GetSystem<DataFolder>().FolderPath = folder;
        if (analytics)
        {
            world.GetSystem<ServiceEndpoints>().ServicesUrl = new Uri("http://127.0.0.1:9/");
            var sdks = world.GetSystem<SdkServices>();
            // The properties are read only for the effect of reading them; the values are dropped.
            _ = sdks.Social;
            _ = sdks.AppAnalytics;
            _ = sdks.Attribution;
            _ = sdks.GameAnalytics;
            world.GetSystem<AnalyticsOutbox>().Open();
            _ = world.GetSystem<WebRequests>();
        }

        host.StepFrames(600);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.StepFrames(frames);
        // Milliseconds times 1e6 gives nanoseconds: 40 ms over 20,000 frames is 2000 ns a frame.
        var ns = watch.Elapsed.TotalMilliseconds * 1e6 / frames;
        return (ns, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames);
    }
}
