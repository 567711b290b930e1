/*
 * Measures frame and drawing times of a real window over a fixed scene. Run creates the window,
 * hooks its per-frame measurements, builds a world from the nested Scene and hands it to the
 * window, which runs it until the scene's Driver asks to quit. The hook drops the warm-up frames
 * and collects the rest, and Run prints their statistics once the window is closed. Scene gets the
 * sum of warm-up and measured frames, so both sides must use the same warm-up count.
 */
using System.Globalization;
using System.Numerics;
using Mergefall.Desktop.Hosting;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Bench;

/// <summary>
/// Frame time of the real window (hidden, unthrottled, 540 x 960) drawing 1,000 moving outlined balls, 60 outlined
/// rounded cubes, 100 world labels and 200 particles; and what drawing allocates once warm. Runs itself under
/// xvfb-run when there is no display. Options: [balls] [frames] [--msaa].
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    /// <summary>
    /// Added to the requested frames when the scene is made and skipped by the measuring callback:
    /// by default 720 frames are run to measure 600.
    /// </summary>
    private const int WarmupFrames = 120;

    public string Name => "window-frame";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // On true, this process measures nothing and only passes on the exit code it was given.
        // Name goes in front of the arguments because args does not contain it.
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        // Switches are taken out first, so they may stand anywhere: "500 --msaa 300" still means
        // 500 balls and 300 frames.
        var positional = Array.FindAll(args, a => !a.StartsWith("--", StringComparison.Ordinal));
        var balls = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 1000;
        var frames = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 600;
        var msaa = Array.IndexOf(args, "--msaa") >= 0;

        // Sized for the requested frames up front, so the lists need not grow while frames are
        // being measured.
        var total = new List<double>(frames);
        var draw = new List<double>(frames);
        long drawBytes = 0;
        var seen = 0;
        var settings = new HostSettings { Hidden = true, Unthrottled = true, Msaa = msaa, Launch = new LaunchSettings { DataDirectory = Path.Combine(Path.GetTempPath(), "mergefall-bench") } };
        using (var window = new WindowHost(settings))
        {
            // Set before Run so that it sees the frames from the start; the count has to begin
            // with the first one for the warm-up to be skipped correctly.
            window.FrameMeasured = t =>
            {
                // Incremented before the comparison, so frames 1 to 120 are dropped and frame 121
                // is the first one recorded.
                if (++seen <= WarmupFrames)
                {
                    return;
                }

                total.Add(t.Seconds * 1000.0);
                draw.Add(t.DrawSeconds * 1000.0);
                drawBytes += t.DrawAllocatedBytes;
            };
            // A null world means creation failed, with the reason in error. The world is declared
            // inside the window's block and so is disposed before the window.
            using var world = HostRunner.CreateWorld(settings, new Scene(balls, WarmupFrames + frames), out var error, window.ConfigureWorld)
                ?? throw new InvalidOperationException(error);
            window.Run(world);
        }

        var (mean, p99, max) = DesktopRun.Stats(total);
        var (drawMean, drawP99, _) = DesktopRun.Stats(draw);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window-frame: {balls} balls, 60 outlined cubes, 100 labels, 200 particles, 540x960{(msaa ? ", MSAA 4x" : "")}, {total.Count} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame mean {mean:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms (goal p99 <= 16.7 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  drawing mean {drawMean:0.00} ms, p99 {drawP99:0.00} ms; drawing allocated {drawBytes} bytes over {total.Count} frames"));
    }

    /// <summary>The measured scene: everything the brief counts, moving, and a quit after the last frame.</summary>
    private sealed class Scene(int balls, int frames) : IGameSetup
    {
        /// <summary>
        /// Only registers the builder; the objects are made when scene 0 is built.
        /// </summary>
        public void Register(World world, LaunchSettings settings) => world.Scenes.Register(0, "Bench", _ => Build());

        private void Build()
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 0f, 20f);
            cam.Transform.EulerAngles = new Vector3(-4f, 0f, 0f);
            cam.AddComponent<Camera>().OrthographicSize = 8f;

            for (var i = 0; i < 60; i++)
            {
                var cube = new SceneObject("Cube");
                // Six columns 1.5 apart, ten rows 1.1 apart. Cube 13 is column 1 of row 2, at x =
                // -2.25 and y = 2.8.
                cube.Transform.Position = new Vector3(-3.75f + (i % 6 * 1.5f), 5f - (i / 6 * 1.1f), 0f);
                cube.Transform.LocalScale = new Vector3(0.7f);
                cube.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
                var r = cube.AddComponent<MeshRenderer>();
                r.Kind = MeshKind.RoundedCube;
                r.CastOutline = true;
                // Red steps through seven values and blue through five, so the pair repeats only
                // after 35 cubes and the materials differ widely.
                r.Material.SetColor(ShaderProperty.BaseColor, new Color(0.3f + (i % 7 * 0.1f), 0.6f, 0.9f - (i % 5 * 0.1f)));
                r.Material.SetColor(ShaderProperty.OutlineColor, Color.FromHex("#2B3A67"));
                r.Material.SetFloat(ShaderProperty.OutlineWidth, 0.05f);
            }

            for (var i = 0; i < 100; i++)
            {
                var label = new SceneObject("Label");
                // Ten by ten labels. Their z of 1 is nearer to the camera's 20 than the cubes' 0,
                // which matters because the upper rows share the cubes' area.
                label.Transform.Position = new Vector3(-4f + (i % 10 * 0.9f), -1.5f - (i / 10 * 0.6f), 1f);
                var t = label.AddComponent<TextMesh>();
                // 37 shares no factor with 1000, so the hundred texts are all different and have
                // one to three digits: label 27 shows 999, label 28 shows 36.
                t.Text = (i * 37 % 1000).ToString(CultureInfo.InvariantCulture);
                t.FontSize = 0.4f;
                t.OutlineWidth = 0.03f;
                t.OutlineColor = Color.FromHex("#2B3A67");
            }

            var fx = new SceneObject("Particles");
            fx.Transform.Position = new Vector3(0f, -6f, 1f);
            var ps = fx.AddComponent<ParticleSystem>();
            // Rate times lifetime would come to 400 particles, twice this cap, so the cap decides
            // how many are alive.
            ps.MaxParticles = 200;
            ps.RateOverTime = 400f;
            ps.StartLifetime = 1f;
            ps.StartSpeed = 3f;
            ps.StartSize = 0.2f;
            ps.Shape = ParticleShape.Sphere;

            var movers = new Transform[balls];
            for (var i = 0; i < balls; i++)
            {
                var ball = new SceneObject("Ball");
                ball.Transform.LocalScale = new Vector3(0.3f);
                var r = ball.AddComponent<MeshRenderer>();
                r.Kind = MeshKind.Sphere;
                r.CastOutline = true;
                r.Material.SetColor(ShaderProperty.BaseColor, i % 2 == 0 ? Color.White : Color.FromHex("#FFC93C"));
                r.Material.SetColor(ShaderProperty.OutlineColor, Color.FromHex("#2B3A67"));
                r.Material.SetFloat(ShaderProperty.OutlineWidth, 0.03f);
                movers[i] = ball.Transform;
            }

            var driver = new SceneObject("Driver").AddComponent<Driver>();
            // Both properties must be set before the driver's first Update: with QuitAfterFrames
            // still 0, that update would already ask to quit.
            driver.Balls = movers;
            driver.QuitAfterFrames = frames;
        }
    }

    /// <summary>Moves every ball a little each frame and asks the host to quit after the measured frames.</summary>
    private sealed class Driver : Component
    {
        private int _frame;

        public Transform[] Balls { get; set; } = [];

        public int QuitAfterFrames { get; set; }

        protected internal override void Update()
        {
            _frame++;
            // Time comes from the frame count, not the clock, so an unthrottled run puts the balls
            // in the same places on frame n however fast it draws.
            var t = _frame / 60f;
            for (var i = 0; i < Balls.Length; i++)
            {
                // Forty balls to a row, 0.2 apart, with rows 0.55 apart, each ball swaying 0.1
                // around its place. Ball 45 rests at x = -3, y = -6.45. Adding i to the phase
                // keeps neighbours out of step.
                var x = -4f + (i % 40 * 0.2f) + (0.1f * MathF.Sin(t + i));
                var y = -7f + (i / 40 * 0.55f) + (0.1f * MathF.Cos((t * 1.3f) + i));
                Balls[i].Position = new Vector3(x, y, 0f);
            }

            if (_frame >= QuitAfterFrames)
            {
                World.RequestQuit();
            }
        }
    }
}
