using System.Diagnostics;
using Mergefall.Backend;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Web;

namespace Mergefall.Bench;

/// <summary>A backend on loopback for the benchmarks, and the start-up run through to the game scene.</summary>
internal static class BenchServices
{
    private static readonly Lazy<EmbeddedBackend> Shared = new(() =>
        EmbeddedBackend.StartAsync(Path.Combine(Path.GetTempPath(), "mergefall-bench-backend-" + Environment.ProcessId)).GetAwaiter().GetResult());

    public static EmbeddedBackend Backend => Shared.Value;

    /// <summary>Points the world at the shared backend; with <paramref name="fakeSdks"/> the SDKs are in-memory fakes.</summary>
    public static void Connect(World world, bool fakeSdks = true)
    {
        var endpoints = world.GetSystem<ServiceEndpoints>();
        endpoints.ServicesUrl = Backend.Address;
        endpoints.TimeServerUrl = new Uri(Backend.Address, "time");
        if (fakeSdks)
        {
            world.GetSystem<SdkServices>().UseFakes();
        }
    }

    /// <summary>Runs the loaded start-up scene until the game scene is built (at most 20 s of real time).</summary>
    public static void RunStartUp(HeadlessHost host, bool fakeSdks = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.World.GetSystem<ServiceEndpoints>().TimeServerUrl == null)
        {
            Connect(host.World, fakeSdks);
        }

        var watch = Stopwatch.StartNew();
        while (host.World.Scenes.ActiveScene.Name != GameManager.GameSceneName)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("The start-up did not reach the game scene.");
            }

            host.StepFrame();
            if (host.World.GetSystem<WebRequests>().InFlight > 0)
            {
                Thread.Sleep(1);
            }
        }

        host.StepFrame();
    }
}
