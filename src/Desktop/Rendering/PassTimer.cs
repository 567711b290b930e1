using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Optional per-pass timing of the renderer: each pass is flushed and waited for on the GPU and its time added up.
/// On when the environment variable <c>MERGEFALL_PASS_TIMING</c> is set (the means are then written to the error
/// output every few hundred frames) or when a benchmark turns it on and reads the sums with <see cref="TakeTotals"/>.
/// Off, every call returns at once.
/// </summary>
internal static partial class PassTimer
{
    /// <summary>The passes timed, in drawing order.</summary>
    public enum Pass
    {
        Clear,
        CacheDraw,
        CacheComposite,
        OpaqueBuild,
        Opaque,
        Outlines,
        Transparent,
        Sprites,
        Trails,
        Balls,
        Particles,
        WorldText,
        Canvases,
    }

    private const int ReportEvery = 300;
    private static readonly double[] Totals = new double[(int)Pass.Canvases + 1];
    private static readonly bool AutoReport = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MERGEFALL_PASS_TIMING"));
    private static long _last;
    private static int _frames;

    /// <summary>Whether passes are timed now.</summary>
    public static bool Enabled { get; set; } = AutoReport;

    /// <summary>The number of passes, for sizing the span given to <see cref="TakeTotals"/>.</summary>
    public static int PassCount => Totals.Length;

    /// <summary>Copies the summed milliseconds of each pass into <paramref name="totals"/>, clears them, and returns the frames they cover.</summary>
    public static int TakeTotals(Span<double> totals)
    {
        Totals.CopyTo(totals);
        Array.Clear(Totals);
        var frames = _frames;
        _frames = 0;
        return frames;
    }

    /// <summary>Starts a frame's timing.</summary>
    public static void Begin()
    {
        if (!Enabled)
        {
            return;
        }

        Finish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the previous mark to <paramref name="pass"/>.</summary>
    public static void Mark(Pass pass)
    {
        if (!Enabled)
        {
            return;
        }

        Finish();
        var now = Stopwatch.GetTimestamp();
        Totals[(int)pass] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    /// <summary>Ends a frame; every few hundred frames writes the means.</summary>
    public static void End()
    {
        if (!Enabled || ++_frames < ReportEvery || !AutoReport)
        {
            return;
        }

        var line = "passes (ms per frame):";
        var sum = 0.0;
        for (var i = 0; i < Totals.Length; i++)
        {
            line += $" {(Pass)i} {Totals[i] / _frames:0.00}";
            sum += Totals[i];
            Totals[i] = 0;
        }

        Console.Error.WriteLine($"{line}; total {sum / _frames:0.00}");
        _frames = 0;
    }

    /// <summary>Sends what is batched and waits until the GPU has done all of it (diagnostics).</summary>
    public static void WaitForGpu() => Finish();

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
