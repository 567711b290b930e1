using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// Where the start-up's time goes up to the first presented frame: the host marks the end of each step on the main
/// thread, and the window host logs them in one line after the first frame (the start-up benchmark reads it).
/// Marking is a clock read into a fixed slot.
/// </summary>
internal static class StartupTimeline
{
    /// <summary>The steps, in the order they end.</summary>
    public enum Step
    {
        /// <summary>From the program's entry: the command line parsed.</summary>
        CommandLine,

        /// <summary>The window open (the workers that prepare the pictures, the sound and the backend started).</summary>
        Window,

        /// <summary>The renderer's shaders, meshes and textures loaded, the sound device ready.</summary>
        Renderer,

        /// <summary>The world made, the game registered and its first scene built.</summary>
        World,

        /// <summary>The world pointed at its services.</summary>
        Services,

        /// <summary>The first frame's input and update.</summary>
        FirstUpdate,

        /// <summary>The first frame's drawing.</summary>
        FirstDraw,

        /// <summary>The first frame presented.</summary>
        Present,
    }

    private static readonly string[] Names = ["command line", "window", "renderer", "world", "services", "first update", "first draw", "present"];
    private static readonly long[] Ends = new long[Names.Length];
    private static long _entry;

    /// <summary>Called first thing at the program's entry.</summary>
    public static void Enter() => _entry = Stopwatch.GetTimestamp();

    public static void Mark(Step step) => Ends[(int)step] = Stopwatch.GetTimestamp();

    /// <summary>
    /// One line, e.g. "Start-up: runtime 22 ms, command line 13 ms, window 90 ms, ...", each step's own time; the
    /// runtime's share is what <paramref name="secondsSinceProcessStart"/> (now) leaves before the entry.
    /// Steps not marked in this run are left out; null when the program did not start through its entry (a host
    /// inside a benchmark or a test).
    /// </summary>
    public static string? Summary(double secondsSinceProcessStart)
    {
        if (_entry == 0)
        {
            return null;
        }

        var now = Stopwatch.GetTimestamp();
        var runtime = (secondsSinceProcessStart * 1000.0) - Stopwatch.GetElapsedTime(_entry, now).TotalMilliseconds;
        var text = new StringBuilder("Start-up: ");
        text.Append(CultureInfo.InvariantCulture, $"runtime {runtime:0} ms");
        var previous = _entry;
        for (var i = 0; i < Ends.Length; i++)
        {
            if (Ends[i] == 0)
            {
                continue;
            }

            text.Append(CultureInfo.InvariantCulture, $", {Names[i]} {Stopwatch.GetElapsedTime(previous, Ends[i]).TotalMilliseconds:0.0} ms");
            previous = Ends[i];
        }

        return text.ToString();
    }
}
