/*
 * Measures what one interface frame costs in time and in allocated bytes. Run builds a headless
 * world with a grid of labelled buttons, then calls its local function Frame over and over: one
 * pointer event, one world step, then Walk, which reads the graphics much as a renderer would. The
 * first 200 calls only warm up; the rest are timed one by one. The click count and checksum are
 * shared by warm-up and measured frames and are printed with the timings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Bench;

/// <summary>
/// Frame cost and allocations of the interface: a canvas of buttons with labels, the pointer sweeping and
/// clicking, and a renderer-like walk of every graphic (colour, screen corners, label lines) after each frame.
/// Options: [buttons] [frames].
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";

    public void Run(string[] args)
    {
        var buttons = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        using var host = new HeadlessHost();
        host.World.Screen.Set(540, 960);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var clicks = 0;
        for (var i = 0; i < buttons; i++)
        {
            var rt = new SceneObject("b" + i, canvas.Transform).AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(100, 60);
            // Ten buttons to a row, 105 apart, with rows 65 apart. Button 23 is column 3 of row 2:
            // x = 315 - 480 = -165, y = 130 - 900 = -770.
            rt.AnchoredPosition = new Vector2(((i % 10) * 105) - 480, ((i / 10) * 65) - 900);
            rt.SceneObject.AddComponent<Image>().Shape = Shape.RoundedRect;
            rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = new SceneObject("t", rt.Transform).AddComponent<Label>();
            label.RectTransform.AnchorMin = Vector2.Zero;
            label.RectTransform.AnchorMax = Vector2.One;
            label.RectTransform.SizeDelta = Vector2.Zero;
            label.Text = "<b>Lv.</b> " + i;
            label.BestFit = true;
            label.RaycastTarget = false;
        }

        var checksum = 0f;
        void Frame(int f)
        {
            // The remainders keep the pointer at x 20 to 519 and y 20 to 919, inside the 540 x 960
            // screen, while the two strides move it along a slanted path.
            var p = new Vector2(20 + (f * 7 % 500), 20 + (f * 13 % 900));
            // A cycle of 20 frames: press on 0, move on 1, release on 2, then moves only. The
            // pointer travels while pressed: at f = 20 it goes down at (160, 280), at f = 22 it
            // comes up at (174, 306).
            if (f % 20 == 0)
            {
                host.PointerDown(p);
            }
            else if (f % 20 == 2)
            {
                host.PointerUp(p);
            }
            else
            {
                host.PointerMove(p);
            }

            host.StepFrame();
            // Summing the walk and printing the sum keeps its reads from being work without a
            // result.
            checksum += Walk(host.World);
        }

        for (var f = 0; f < 200; f++)
        {
            Frame(f);
        }

        var times = new double[frames];
        // Read after the array of times exists, so that the array is not counted as frame
        // allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            // The offset continues the pointer path where the warm-up stopped; as 200 is a
            // multiple of 20, the press cycle goes on unbroken.
            Frame(f + 200);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted ascending so that the 99th percentile is a plain index: 1980 of 2000 frames.
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui-frame: {buttons} buttons (+{buttons} labels), {frames} frames: mean {Mean(times):0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, {(double)allocated / frames:0.#} bytes/frame, clicks {clicks}, checksum {checksum:0}"));
    }

    private static float Walk(World world)
    {
        var sum = 0f;
        // One stack buffer, overwritten for each graphic, so the walk itself adds no heap array to
        // the bytes measured.
        Span<Vector2> corners = stackalloc Vector2[4];
        var canvases = world.GetSystem<CanvasRegistry>().CanvasesInDrawOrder;
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                g.RectTransform.GetScreenCorners(corners);
                sum += corners[2].X + g.DrawColor.a;
                if (g is Label label)
                {
                    sum += label.ResolvedFontSize + label.Lines.Count;
                }
            }
        }

        return sum;
    }

    private static double Mean(double[] xs)
    {
        var s = 0.0;
        foreach (var x in xs)
        {
            s += x;
        }

        return s / xs.Length;
    }
}
