using System.Diagnostics;
using System.Globalization;
using Mergefall.Desktop.Audio;
using Mergefall.Desktop.Input;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Raylib_cs;
using Debug = Mergefall.Platform.Debug;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The native window: runs the world's frame loop on the real clock, feeds it the mouse and keys, draws it,
/// and handles the desktop conventions (F11 full screen, Escape, resizing, focus, screenshots).
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private const string Title = "Mergefall";
    private readonly HostSettings _settings;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WindowInput _input;
    private readonly WindowRenderer _renderer;
    private readonly RaylibAudioBackend? _audio;
    private bool _disposed;

    /// <summary>Opens the window (hidden if the settings say so) and loads what the renderer needs.</summary>
    public WindowHost(HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        var assets = RenderAssets.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The sound device is opened on a worker while the window opens: the two share no state, and probing
        // the device takes milliseconds even when there is none. (While it is probed, raylib's own messages are
        // muted, those of the window's start included.)
        var audio = Task.Run(RaylibAudioBackend.TryOpen);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (settings.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        StartupTimeline.Mark(StartupTimeline.Step.Window);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(settings.Unthrottled ? 0 : 60);
        _input = new WindowInput(trackFocus: !settings.Hidden, settings.Device);
        _renderer = new WindowRenderer(assets);
        _audio = audio.GetAwaiter().GetResult();
        StartupTimeline.Mark(StartupTimeline.Step.Renderer);
    }

    /// <summary>Called once, right after the first frame is presented: work the first frame does not need.</summary>
    public Action? AfterFirstFrame { get; set; }

    /// <summary>Called every frame after the window's input is read and before the frame runs (the bot's pointer wins).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called once per frame with what it cost (benchmarks).</summary>
    public Action<FrameTiming>? FrameMeasured { get; set; }

    /// <summary>When set, the next frame is written to this PNG file and the property cleared.</summary>
    public string? ScreenshotNextFrame { get; set; }

    /// <summary>Gives a new world the window's screen, clock, focus, text measure and sound before the game registers.</summary>
    public void ConfigureWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _input.UpdateScreen(world);
        _input.FocusChanged += world.GetSystem<ApplicationState>().SetFocus;
        world.Clock.RealtimeSource = () => _clock.Elapsed.TotalSeconds;
        _renderer.Attach(world);
        if (_audio != null)
        {
            world.GetSystem<AudioSystem>().Backend = _audio;
        }
    }

    /// <summary>Runs frames until the window closes, the game asks to quit or the time is up; returns the exit code.</summary>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var start = _clock.Elapsed.TotalSeconds;
        var last = start;
        var first = true;
        var fps = -1;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !_input.CloseRequested)
        {
            var now = _clock.Elapsed.TotalSeconds;
            var delta = _settings.FixedDelta ?? (float)(now - last);
            last = now;
            var frameAllocated = GC.GetAllocatedBytesForCurrentThread();

            _input.Poll(world);
            BeforeFrame?.Invoke();
            var updateStart = _clock.Elapsed.TotalSeconds;
            world.Frame(delta);
            var updateEnd = _clock.Elapsed.TotalSeconds;
            var wanted = _settings.Unthrottled ? 0 : HostServices.TargetFrameRate(world);
            if (wanted != fps)
            {
                fps = wanted;
                Raylib.SetTargetFPS(fps);
            }

            if (first)
            {
                StartupTimeline.Mark(StartupTimeline.Step.FirstUpdate);
            }

            var drawStart = _clock.Elapsed.TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            _renderer.Render(world);
            DeviceOverlay.Draw(_settings.Device, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var due = _settings.QuitAfter is { } q && now - start >= q;
            if (due && _settings.ScreenshotPath != null && !Screenshot.Write(_settings.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }

            if (ScreenshotNextFrame is { } shot)
            {
                ScreenshotNextFrame = null;
                Screenshot.Write(shot);
            }

            if (first)
            {
                StartupTimeline.Mark(StartupTimeline.Step.FirstDraw);
            }

            var presentStart = _clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            if (first)
            {
                StartupTimeline.Mark(StartupTimeline.Step.Present);
            }

            if (FrameMeasured != null)
            {
                var end = _clock.Elapsed.TotalSeconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                FrameMeasured(new FrameTiming(end - now, updateEnd - updateStart, end - drawStart, bytes - allocated, bytes - frameAllocated, _renderer.CanvasAllocatedBytes, end - presentStart));
            }

            if (first)
            {
                first = false;
                ReportFirstFrame();
                AfterFirstFrame?.Invoke();
            }

            if (due)
            {
                break;
            }
        }

        return 0;
    }

    /// <summary>
    /// Draws the world as it stands, without running a frame, and writes the picture to <paramref name="path"/>;
    /// <paramref name="cacheStillParts"/> picks whether still parts come from the renderer's cached picture.
    /// Lets a check compare both ways of drawing the very same state.
    /// </summary>
    public bool Redraw(World world, string path, bool cacheStillParts)
    {
        var was = _renderer.CacheStillParts;
        _renderer.CacheStillParts = cacheStillParts;
        Raylib.BeginDrawing();
        _renderer.Render(world);
        var written = Screenshot.Write(path);
        Raylib.EndDrawing();
        _renderer.CacheStillParts = was;
        return written;
    }

    /// <summary>
    /// Draws the world as it stands, without running a frame, long enough for every unchanged part of the interface to
    /// be laid from its picture (or with <paramref name="usePictures"/> off, every part drawn one by one), and writes
    /// the last picture to <paramref name="path"/>. Lets a check compare both ways of drawing the very same state.
    /// </summary>
    public bool RedrawCanvases(World world, string path, bool usePictures)
    {
        var was = _renderer.CacheCanvases;
        _renderer.CacheCanvases = usePictures;
        var written = false;
        for (var i = 0; i <= CanvasPictures.BusyStableFrames; i++)
        {
            Raylib.BeginDrawing();
            _renderer.Render(world);
            written = i < CanvasPictures.BusyStableFrames || Screenshot.Write(path);
            Raylib.EndDrawing();
        }

        _renderer.CacheCanvases = was;
        return written;
    }

    /// <summary>Whether the renderer draws the interface (on by default); the canvases work on either way.</summary>
    public bool DrawInterface
    {
        get => _renderer.DrawInterface;
        set => _renderer.DrawInterface = value;
    }

    /// <summary>Times the renderer drew a picture of part of the interface.</summary>
    public int CanvasRedraws => _renderer.CanvasRedraws;

    /// <summary>What the renderer's last frame laid from pictures of the interface and what it drew live.</summary>
    public string CanvasSummary => _renderer.CanvasSummary;

    /// <summary>Whether the renderer draws the still parts once into a picture and reuses it (on by default).</summary>
    public bool CacheStillParts
    {
        get => _renderer.CacheStillParts;
        set => _renderer.CacheStillParts = value;
    }

    /// <summary>Times whole and partial redraws of the still-field picture as it stands (see <see cref="WindowRenderer.TimePictureRedraws"/>).</summary>
    public (List<double> Whole, List<double> Partial)? TimePictureRedraws(World world, int rounds) => _renderer.TimePictureRedraws(world, rounds);

    /// <summary>World texts the renderer has drawn into its label picture cache so far.</summary>
    public int LabelsBaked => _renderer.LabelsBaked;

    /// <summary>Times the renderer drew its cached picture of the still parts.</summary>
    public int CacheRedraws => _renderer.CacheRedraws;

    /// <summary>Frames the renderer drew wholly live because its view had moved (see <see cref="WindowRenderer.CacheBypasses"/>).</summary>
    public int CacheBypasses => _renderer.CacheBypasses;

    /// <summary>What the renderer's last frame took from its cached picture and what it drew live.</summary>
    public string CacheSummary => _renderer.CacheSummary;

    private static void ReportFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window: first frame presented {seconds:0.000} s after process start"));
        if (StartupTimeline.Summary(seconds) is { } steps)
        {
            Debug.Log(steps);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio?.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
