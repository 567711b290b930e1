using System.Diagnostics;
using System.Globalization;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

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
