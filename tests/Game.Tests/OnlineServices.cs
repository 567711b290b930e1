using System.Diagnostics;
using Mergefall.Backend;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Tests;

/// <summary>
/// One backend on loopback for the whole test run (the time server of every test world that goes online),
/// and the start-up run through to the game scene with the SDKs replaced by fakes.
/// </summary>
internal static class OnlineServices
{
    private static readonly Lazy<EmbeddedBackend> Shared = new(() =>
        EmbeddedBackend.StartAsync(Path.Combine(Path.GetTempPath(), "mergefall-tests-backend-" + Environment.ProcessId)).GetAwaiter().GetResult());

    public static Uri Address => Shared.Value.Address;

    /// <summary>Points the world at the shared backend (time server and services); the SDKs are fakes unless <paramref name="fakes"/> is false.</summary>
    public static MemoryAnalyticsSink? Connect(World world, bool fakes = true)
    {
        var endpoints = world.GetSystem<ServiceEndpoints>();
        endpoints.ServicesUrl = Address;
        endpoints.TimeServerUrl = new Uri(Address, "time");
        return fakes ? world.GetSystem<SdkServices>().UseFakes() : null;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving web answers real time to arrive (at most 15 s).</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.StepFrame();
            if (host.World.GetSystem<WebRequests>().InFlight > 0)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(done(), "not reached within 15 s");
    }

    /// <summary>
    /// Runs the start-up scene (already loaded) online until the game scene has been built: after this, the
    /// game scene's components are awake and start in the next frame.
    /// </summary>
    public static void RunStartUp(HeadlessHost host)
    {
        if (host.World.GetSystem<ServiceEndpoints>().TimeServerUrl == null)
        {
            Connect(host.World);
        }

        StepUntil(host, () => host.World.Scenes.ActiveScene.Name == Mergefall.Game.Core.GameManager.GameSceneName);
    }
}
