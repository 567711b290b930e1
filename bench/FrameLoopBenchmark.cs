using System.Diagnostics;
using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Debug = Mergefall.Platform.Debug;

namespace Mergefall.Bench;

/// <summary>
/// The bare frame loop: objects each carrying three components that override Update (three types, so the call
/// sites see several targets). Reports the frame time, the cost per Update call and the bytes allocated per
/// steady-state frame. Options: [objects] [frames].
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    public void Run(string[] args)
    {
        var objects = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;

        var empty = MeasureFrames(0, frames, out _);
        var full = MeasureFrames(objects, frames, out var bytesPerFrame);
        var calls = objects * 3;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-loop: {objects} objects x 3 Update components, {frames} frames: {full * 1e3:0.000} ms/frame (empty world {empty * 1e3:0.000} ms), " +
            $"{full * 1e9 / calls:0.0} ns per Update call ({(full - empty) * 1e9 / calls:0.0} ns above the empty loop), {bytesPerFrame:0.#} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame-loop: a debug line into the log file allocates {BytesPerLogLine():0.#} bytes"));
    }

    /// <summary>Bytes allocated by one Debug.Log call with the log file open and the console echo off.</summary>
    private static double BytesPerLogLine()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var echo = Debug.EchoDebugToConsole;
        Debug.EchoDebugToConsole = false;
        Logging.Start(folder);
        const int lines = 10_000;
        for (var i = 0; i < 100; i++)
        {
            Debug.Log("warm-up line");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < lines; i++)
        {
            Debug.Log("a line of the log");
        }

        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / lines;
        Logging.Stop();
        Debug.EchoDebugToConsole = echo;
        Directory.Delete(folder, recursive: true);
        return bytes;
    }

    /// <summary>Mean seconds per frame after a warm-up, and the bytes the measured frames allocated, per frame.</summary>
    private static double MeasureFrames(int objects, int frames, out double bytesPerFrame)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < objects; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Counter>();
            obj.AddComponent<Mover>();
        }

        host.StepFrames(300);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return sw.Elapsed.TotalSeconds / frames;
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update() => _angle += 1.5f;
    }

    private sealed class Counter : Component
    {
        private int _count;

        protected internal override void Update() => _count++;
    }

    private sealed class Mover : Component
    {
        private float _x;

        protected internal override void Update() => _x = (_x * 0.5f) + 1f;
    }
}
