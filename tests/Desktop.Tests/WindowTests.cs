/*
 * Runs the built executable through DesktopProcess and judges it from outside, by exit code, error
 * output, log and screenshot. The click and Escape tests go through a bash script that starts the
 * game, waits for the button position in its log, sends input with xdotool and passes on the
 * game's exit code. Screenshots are loaded with PngImage, and caption pixels are counted by colour
 * to tell the state before a click from the state after it. The bad option test needs no display,
 * because the run ends at argument parsing.
 */
using Mergefall.Desktop.Tests.Support;

namespace Mergefall.Desktop.Tests;

/// <summary>
/// The real window on a (virtual) display: it starts, draws the demonstration scene, takes clicks from the
/// X server and quits cleanly. Regions checked are those of the scene's caption under the play field.
/// </summary>
public sealed class WindowTests : IDisposable
{
    // The demonstration caption, in pixels of the default 540 x 960 window.
    private const int CaptionX = 30;
    /// <summary>
    /// With the other three constants this covers x 30 to 509 and y 755 to 804, so a change to the
    /// window size or the scene layout has to be matched here.
    /// </summary>
    private const int CaptionY = 755;
    private const int CaptionWidth = 480;
    private const int CaptionHeight = 50;

    /// <summary>
    /// Starts the window, waits until the scene says where its button is, then either clicks it or presses Escape
    /// with xdotool, and waits for the exit.
    /// </summary>
    private const string DriveScript = """
        set -u
        action="$1"; log="$2"; shift 2
        "$@" 2>"$log" &
        app=$!
        for _ in $(seq 1 1200); do
          grep -q 'Demo: button at' "$log" && break
          kill -0 "$app" 2>/dev/null || break
          sleep 0.05
        done
        pos=$(grep -m1 -o 'Demo: button at [0-9]*,[0-9]*' "$log" | sed 's/.* at //')
        if [ -z "$pos" ]; then wait "$app"; exit 90; fi
        wid=$(xdotool search --sync --name '^Mergefall$' | head -n1)
        # A press and release that fall between two frames of a busy machine are not seen: try again until the
        # app reacts (its log line, or its exit).
        for _ in 1 2 3 4 5; do
          if [ "$action" = escape ]; then
            xdotool keydown --window "$wid" Escape
            sleep 0.1
            xdotool keyup --window "$wid" Escape
          else
            xdotool mousemove --window "$wid" "${pos%,*}" "${pos#*,}"
            sleep 0.05
            xdotool mousedown 1
            sleep 0.05
            xdotool mouseup 1
          fi
          for _ in $(seq 1 40); do
            kill -0 "$app" 2>/dev/null || break 2
            grep -q 'Demo: button clicked' "$log" && break 2
            sleep 0.05
          done
        done
        wait "$app"
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder and the fixed
    /// file names below cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("mergefall-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void StartsDrawsTheSceneAndQuitsWithZero()
    {
        var shot = Path.Combine(_dir, "start.png");
        // The game is started directly here, without the script, so its log lines arrive in
        // run.Error.
        var run = DesktopProcess.RunWithDisplay(DesktopProcess.Executable, "--demo", "--data-dir", _dir, "--screenshot", shot, "--quit-after", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("first frame presented", run.Error, StringComparison.Ordinal);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A blank or single-colour frame has very few distinct colours, while a lit scene with
        // smoothed edges has many.
        Assert.True(png.DistinctColours() > 500, $"only {png.DistinctColours()} colours: the frame looks blank");
        Assert.True(WhiteText(png) > 150, $"caption text pixels: {WhiteText(png)}");
        // The caption turns gold only after a click. A few stray pixels are tolerated, and this
        // check gives the later count of more than 150 its meaning.
        Assert.True(GoldText(png) < 20, $"gold pixels before any click: {GoldText(png)}");

        // The scene hides a magenta number inside a cube: world texts must not draw through what is in front.
        var hidden = png.Count(0, 0, png.Width, png.Height, static (r, g, b) => r > 200 && g < 60 && b > 200);
        // Counts over the whole frame, not just the caption, with a small allowance for stray
        // pixels.
        Assert.True(hidden < 5, $"{hidden} pixels of the number inside the cube show through it");
    }

    [Fact]
    public void ClickingTheButtonRunsItsListenersAndChangesTheCaption()
    {
        var shot = Path.Combine(_dir, "clicked.png");
        var script = Path.Combine(_dir, "drive.sh");
        var log = Path.Combine(_dir, "window.log");
        File.WriteAllText(script, DriveScript);

        // The script takes the first two arguments, the action and the log path, and runs the rest
        // as the game's command line. The eight seconds must cover start-up and the click
        // attempts, because the script then waits for the game to end by itself.
        var run = DesktopProcess.RunWithDisplay("bash", script, "click", log, DesktopProcess.Executable, "--demo", "--data-dir", _dir, "--screenshot", shot, "--quit-after", "8");

        // The game's error stream goes to the log, not to run.Error. The log does not exist if the
        // script never got as far as starting the game, and the failure message must still be
        // built then.
        var output = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{output}\n{run.Error}");
        Assert.Contains("Demo: button clicked (1)", output, StringComparison.Ordinal);
        var png = PngImage.Load(shot);
        Assert.True(GoldText(png) > 150, $"gold caption pixels after the click: {GoldText(png)}");
    }

    [Fact]
    public void EscapeClosesTheWindowWithZero()
    {
        var script = Path.Combine(_dir, "drive.sh");
        var log = Path.Combine(_dir, "window.log");
        File.WriteAllText(script, DriveScript);
        // Started before the launch, so the measured time includes start-up and the script's
        // waiting.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // Without a working Escape the game would run for its full 60 seconds and still could exit
        // with 0, so the exit code alone proves nothing; the 50 second limit below tells the two
        // apart.
        var run = DesktopProcess.RunWithDisplay("bash", script, "escape", log, DesktopProcess.Executable, "--demo", "--data-dir", _dir, "--quit-after", "60");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{File.ReadAllText(log)}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(50), "the window stayed open until its time ran out");
    }

    [Fact]
    public void ABadOptionExitsWithTwoAndSaysWhy()
    {
        var run = DesktopProcess.Run("--width", "wide");

        Assert.Equal(2, run.ExitCode);
        // The message has to repeat the rejected value, not merely report a failure.
        Assert.Contains("wide", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// All three channels must be high. Gold needs blue below 120, so no pixel can count as both
    /// white and gold.
    /// </summary>
    private static int WhiteText(PngImage png) =>
        png.Count(CaptionX, CaptionY, CaptionWidth, CaptionHeight, static (r, g, b) => r > 225 && g > 225 && b > 225);

    private static int GoldText(PngImage png) =>
        png.Count(CaptionX, CaptionY, CaptionWidth, CaptionHeight, static (r, g, b) => r > 225 && g is > 165 and < 230 && b < 120);
}
