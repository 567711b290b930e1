using System.Diagnostics;
using System.Globalization;
using Mergefall.Desktop.Input;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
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
    private bool _disposed;

    /// <summary>Opens the window (hidden if the settings say so) and loads what the renderer needs.</summary>
    public WindowHost(HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(settings.Unthrottled ? 0 : 60);
        _input = new WindowInput(trackFocus: !settings.Hidden);
        _renderer = new WindowRenderer();
    }

    /// <summary>Called once per frame with the seconds the frame took, input to present (benchmarks).</summary>
    public Action<double>? FrameMeasured { get; set; }

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged
    {
        add => _input.FocusChanged += value;
        remove => _input.FocusChanged -= value;
    }

    /// <summary>Gives a new world the window's screen, clock and text measure before the game registers.</summary>
    public void ConfigureWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        WindowInput.UpdateScreen(world);
        world.Clock.RealtimeSource = () => _clock.Elapsed.TotalSeconds;
        _renderer.Attach(world);
    }

    /// <summary>Runs frames until the window closes, the game asks to quit or the time is up; returns the exit code.</summary>
    public int Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var start = _clock.Elapsed.TotalSeconds;
        var last = start;
        var first = true;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !_input.CloseRequested)
        {
            var now = _clock.Elapsed.TotalSeconds;
            var delta = (float)(now - last);
            last = now;

            _input.Poll(world);
            world.Frame(delta);

            Raylib.BeginDrawing();
            _renderer.Render(world);
            var due = _settings.QuitAfter is { } q && now - start >= q;
            if (due && _settings.ScreenshotPath != null && !Screenshot.Write(_settings.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }

            Raylib.EndDrawing();
            FrameMeasured?.Invoke(_clock.Elapsed.TotalSeconds - now);
            if (first)
            {
                first = false;
                ReportFirstFrame();
            }

            if (due)
            {
                break;
            }
        }

        return 0;
    }

    private static void ReportFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window: first frame presented {seconds:0.000} s after process start"));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
