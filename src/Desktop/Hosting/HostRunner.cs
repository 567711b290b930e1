using System.Globalization;
using Mergefall.Desktop.Demo;
using Mergefall.Game.Bot;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Hosting;

/// <summary>Creates the world, lets the game register itself, picks the first scene and runs the chosen loop.</summary>
internal static class HostRunner
{
    public static int Run(HostSettings settings) =>
        Run(settings, settings?.Demo == true ? new DemoSetup() : GameEntry.Create());

    public static int Run(HostSettings settings, IGameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(setup);
        if (settings.Launch.Headless)
        {
            using var world = CreateWorld(settings, setup, out var error, w => VirtualDevice.Apply(w.Screen, settings.Device, settings.Width, settings.Height));
            using var backend = world == null ? null : ServiceHosting.Start(world, settings);
            if (world == null)
            {
                return Fail(error);
            }

            ServiceHosting.OpenAnalytics(world);

            using var signals = HostServices.ListenForStopSignals(world);
            var report = settings.BalanceReportFolder is { } folder ? new BalanceReport(world, folder) : null;
            var code = HeadlessRunner.Run(world, settings, CreateBot(world, settings), report == null ? null : report.AfterFrame);
            if (report != null)
            {
                try
                {
                    var (csv, chart) = report.Write();
                    Debug.Log($"Balance report: {report.Rows.Count} minutes in \"{csv}\" and \"{chart}\"");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"Balance report: could not write to \"{settings.BalanceReportFolder}\": {e.Message}");
                    code = 1;
                }
            }

            HostServices.Shutdown(world);
            return code;
        }

        // The embedded backend's socket listens from the start; the backend itself starts after the first frame,
        // which needs none of it, and requests sent before it runs wait for it.
        StartupTimeline.Mark(StartupTimeline.Step.CommandLine);

        // The game's assets name their classes; the classes are listed while the window opens instead of at the
        // first asset the first scene loads.
        _ = Task.Run(AssetLibrary.PrepareTypeLookup);
        using var services = ServiceHosting.StartEmbeddedEarly(settings);
        using var window = new WindowHost(settings);
        using (var world = CreateWorld(settings, setup, out var error, window.ConfigureWorld))
        {
            if (world == null)
            {
                return Fail(error);
            }

            StartupTimeline.Mark(StartupTimeline.Step.World);
            ServiceHosting.Start(world, settings, services);
            StartupTimeline.Mark(StartupTimeline.Step.Services);
            window.AfterFirstFrame = () =>
            {
                services?.Proceed();
                ServiceHosting.OpenAnalytics(world);
            };
            window.BeforeFrame = CreateBot(world, settings);
            using var signals = HostServices.ListenForStopSignals(world);
            var code = window.Run(world);
            HostServices.Shutdown(world);
            return code;
        }
    }

    /// <summary>With <c>--bot</c>: the automatic player's per-frame feed of the pointer, else null.</summary>
    internal static Action? CreateBot(World world, HostSettings settings)
    {
        if (!settings.Launch.Bot)
        {
            return null;
        }

        var bot = new GameBot(world) { Report = Debug.Log };
        return bot.BeforeFrame;
    }

    /// <summary>A world with the game registered and its first scene loaded, or null with the reason.</summary>
    internal static World? CreateWorld(HostSettings settings, IGameSetup setup, out string? error, Action<World>? configure = null)
    {
        var world = new World(settings.Launch.Seed);
        HostServices.Configure(world, settings);
        configure?.Invoke(world);
        setup.Register(world, settings.Launch);
        error = LoadFirstScene(world, settings.Scene, setup.FirstScene);
        if (error != null)
        {
            world.Dispose();
            return null;
        }

        return world;
    }

    /// <summary>Loads the scene named on the command line (an index or a name), else the game's first scene.</summary>
    internal static string? LoadFirstScene(World world, string? requested, int fallback)
    {
        if (world.Scenes.SceneCount == 0)
        {
            return requested == null ? null : $"--scene {requested}: the game registers no scenes.";
        }

        var index = fallback;
        var byIndex = requested == null
            || int.TryParse(requested, NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
        try
        {
            // Looked up first, so that a fault inside the scene's own build is not mistaken for a bad name.
            if (byIndex)
            {
                world.Scenes.LoadScene(index);
            }
            else
            {
                world.Scenes.LoadScene(requested!);
            }
        }
        catch (ArgumentException)
        {
            return requested == null
                ? $"the game's first scene {fallback} is not registered."
                : $"--scene {requested}: no scene with that index or name.";
        }

        if (byIndex)
        {
            world.Scenes.LoadSceneNow(index);
        }
        else
        {
            world.Scenes.LoadSceneNow(requested!);
        }

        return null;
    }

    private static int Fail(string? error)
    {
        Console.Error.WriteLine("mergefall: " + error);
        return DesktopCommandLine.UsageError;
    }
}
