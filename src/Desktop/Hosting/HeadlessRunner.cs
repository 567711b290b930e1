using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Web;

namespace Mergefall.Desktop.Hosting;

/// <summary>The fixed-step loop without a window: 60 frames per simulated second, nothing drawn.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>
    /// Runs <see cref="HostSettings.Seconds"/> of real (simulated) time, or until the game asks to quit;
    /// <paramref name="beforeFrame"/> (the bot) feeds the input before each frame; <paramref name="afterFrame"/>
    /// (the balance report) looks at the game after it.
    /// </summary>
    public static int Run(World world, HostSettings settings, Action? beforeFrame = null, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        using var host = new HeadlessHost(world, FrameDelta);
        var frames = settings.Seconds is { } s ? (long)Math.Ceiling((s / FrameDelta) - 1e-6) : long.MaxValue;
        long done = 0;
        while (done < frames && !world.QuitRequested)
        {
            beforeFrame?.Invoke();
            host.StepFrame();
            afterFrame?.Invoke();
            done++;

            // Simulated time runs far ahead of real time; while a web request is out, frames keep to real time,
            // or the start-up and the connection checks would see every answer as very late.
            if (world.GetSystem<WebRequests>().InFlight > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(FrameDelta));
            }
        }

        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Headless: ran {done} frames, {world.Clock.UnscaledTime:0.###} s"));
        return 0;
    }
}
