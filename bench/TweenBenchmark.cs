using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Bench;

/// <summary>
/// Cost of running tweens: N transforms, each with an endless tween, advanced frame after frame. Reports ns per
/// tween per update (the runner's pass alone) and bytes allocated per steady-state world frame, for each kind of
/// tween alone (moves, rotations, elastic scales, punches, value tweens, sequences of three) and for a mix.
/// Options: [tweens] [frames].
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tween";

    public void Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        string[] kinds = ["move", "rotate", "scale elastic", "punch", "float value", "sequence of 3"];
        for (var k = 0; k < kinds.Length; k++)
        {
            Measure(kinds[k], count, frames, k);
        }

        Measure("mixed", count, frames, -1);
    }

    /// <summary>All tweens of one kind, or with <paramref name="kind"/> = -1 the six kinds in turn.</summary>
    private static void Measure(string label, int count, int frames, int kind)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var world = host.World;
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = new SceneObject("t" + i.ToString(CultureInfo.InvariantCulture)).Transform;
            var k = i;
            switch (kind < 0 ? i % 6 : kind)
            {
                case 0:
                    t.MoveTo(new Vector3(i, 5f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.RotateTo(new Vector3(0f, 0f, 270f), 0.7f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    t.ScaleTo(2f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
                    break;
                case 3:
                    t.PunchScale(new Vector3(0.3f), 0.6f).SetLoops(-1);
                    break;
                case 4:
                    world.Tweens.To(() => values[k], v => values[k] = v, 1f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                default:
                    world.Tweens.Sequence()
                        .Append(t.MoveXTo(3f, 0.4f))
                        .Join(t.ScaleTo(1.5f, 0.4f))
                        .Append(t.MoveXTo(0f, 0.4f))
                        .SetLoops(-1);
                    break;
            }
        }

        // Warm up long enough for the optimising compiler to replace the first-tier code.
        host.StepFrames(300);
        var runner = world.Tweens;
        for (var f = 0; f < 1000; f++)
        {
            runner.Update(1f / 60f, 1f / 60f);
        }

        Thread.Sleep(200);
        host.StepFrames(300);
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            runner.Update(1f / 60f, 1f / 60f);
        }

        watch.Stop();
        var nsPerTween = watch.Elapsed.TotalNanoseconds / ((double)frames * count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"tween {label}: {count} tweens, {frames} frames: {nsPerTween:F1} ns per tween update, {bytesPerFrame:F2} bytes allocated per world frame, {runner.ActiveCount} active"));
    }
}
