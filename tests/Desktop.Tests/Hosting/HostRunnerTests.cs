/*
 * Checks how HostRunner turns HostSettings into a world or a finished run. CreateWorld yields a
 * world, or null with an error text, while Run plays for the set seconds and returns an exit code.
 * Most tests pass TwoScenes as the game: its Register keeps the launch settings it was given and
 * registers two scenes, and the first scene's component counts its updates back into the setup,
 * where a test reads them after the run.
 */
using Mergefall.Desktop.Hosting;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

public sealed class HostRunnerTests
{
    /// <summary>
    /// With null the scene registered at index 0 starts; "1" is taken as an index and gives "Main",
    /// the same scene its name gives.
    /// </summary>
    [Theory]
    [InlineData("the game's first scene", null, "Startup")]
    [InlineData("by index", "1", "Main")]
    [InlineData("by name", "Main", "Main")]
    public void TheFirstSceneIsTheOneAskedFor(string @case, string? requested, string expected)
    {
        using var world = HostRunner.CreateWorld(new HostSettings { Scene = requested }, new TwoScenes(), out var error);

        // The error goes into the failure message, so a world that was not made says why.
        Assert.True(world != null, $"{@case}: {error}");
        Assert.Equal(expected, world.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("unknown name", "Credits")]
    [InlineData("unknown index", "7")]
    public void AnUnknownSceneIsAnErrorNamingIt(string @case, string requested)
    {
        var world = HostRunner.CreateWorld(new HostSettings { Scene = requested }, new TwoScenes(), out var error);

        Assert.True(world == null, @case);
        // The text must repeat the request as typed, "7" as well as "Credits", so that a mistyped
        // option can be recognised.
        Assert.Contains(requested, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameReceivesTheLaunchSettings()
    {
        var setup = new TwoScenes();
        var launch = new LaunchSettings { Seed = 9, Bot = true };

        using var world = HostRunner.CreateWorld(new HostSettings { Launch = launch }, setup, out _);

        Assert.Same(launch, setup.Received);
        Assert.Equal(9, world!.Random.Seed);
    }

    [Fact]
    public void TheLanguageOptionStandsInForTheSystemLanguage()
    {
        using var world = HostRunner.CreateWorld(new HostSettings { Language = SystemLanguage.Turkish }, new TwoScenes(), out _);
        Assert.Equal(SystemLanguage.Turkish, world!.GetSystem<ApplicationState>().SystemLanguage);
    }

    /// <summary>
    /// No scene is asked for, so "Startup" with its counter runs: 2 seconds at 60 fixed steps each
    /// make 120 updates.
    /// </summary>
    [Fact]
    public void AHeadlessRunStepsTheFixedLoopForItsSecondsAndExitsWithZero()
    {
        var settings = new HostSettings { Seconds = 2, Launch = new LaunchSettings { Headless = true } };
        var setup = new TwoScenes();

        Assert.Equal(0, HostRunner.Run(settings, setup));
        Assert.Equal(120, setup.Frames);
    }

    [Fact]
    public void StartingInADataFolderRemovesUnfinishedWritesAndRotatesALargeLog()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Named as a temporary file beside its target: a dot, the target's name, 32 hex digits
            // and .tmp. Its JSON breaks off halfway.
            var stale = Path.Combine(folder, ".GameData.json.0123456789abcdef0123456789abcdef.tmp");
            File.WriteAllText(stale, "{\"name\": [");
            // Each x is one byte on the disk, so the log is exactly one byte over the limit.
            File.WriteAllText(Path.Combine(folder, Logging.FileName), new string('x', (int)Logging.MaxBytes + 1));
            var settings = new HostSettings { Launch = new LaunchSettings { Headless = true, DataDirectory = folder } };

            using (HostRunner.CreateWorld(settings, new TwoScenes(), out _))
            {
                Assert.False(File.Exists(stale));
                Assert.True(File.Exists(Path.Combine(folder, "log.1.txt")));
                Assert.True(new FileInfo(Path.Combine(folder, Logging.FileName)).Length < Logging.MaxBytes);
            }
        }
        finally
        {
            // Logging is static and may still hold the log in this folder; an open file can make
            // the delete fail on Windows.
            Logging.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheDemonstrationSceneRunsHeadless()
    {
        var settings = new HostSettings { Seconds = 1, Demo = true, Launch = new LaunchSettings { Headless = true } };

        Assert.Equal(0, HostRunner.Run(settings));
    }

    private sealed class TwoScenes : IGameSetup
    {
        public LaunchSettings? Received { get; private set; }

        public int Frames { get; private set; }

        public void Register(World world, LaunchSettings settings)
        {
            Received = settings;
            // The lambda runs when the scene is loaded, and each counter it makes reports to this
            // same setup.
            world.Scenes.Register(0, "Startup", _ => new Platform.Scene.SceneObject("Counter").AddComponent<FrameCounter>().Owner = this);
            world.Scenes.Register(1, "Main", _ => { });
        }

        private sealed class FrameCounter : Platform.Scene.Component
        {
            public TwoScenes? Owner { get; set; }

            protected override void Update()
            {
                // Owner is set only after AddComponent has returned, so until then it is null.
                if (Owner != null)
                {
                    Owner.Frames++;
                }
            }
        }
    }
}
