/*
 * Measures a simulated frame and a read-only pass over the render registry as two separate times.
 * Build fills the world with meshes, particle systems and trails and returns the transforms of the
 * trails. Each frame then runs Move, World.Frame and Walk in that order, first 300 times uncounted
 * and then 1000 times with timestamps around the last two. Mean and P99 condense the two time
 * arrays for the printed lines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Bench;

/// <summary>
/// Frame cost and allocations of the render data: particle systems and trails simulated by the frame loop,
/// then a walk over the registry as the desktop renderer does it (colours resolved, particles and trail
/// points read). Options: [systems] [meshes].
/// </summary>
public sealed class RenderDataBenchmark : IBenchmark
{
    public string Name => "render-data";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var systems = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        var meshes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        using var world = new World(seed: 1);
        var movers = Build(systems, meshes);
        var registry = world.GetSystem<RenderRegistry>();

        const float dt = 1f / 60f;
        // At 1/60 s a frame, 300 frames simulate 5 seconds. That is longer than the longest
        // particle lifetime (2 s) and the trail time (0.4 s), so the numbers of particles and
        // trail points have settled before counting starts.
        for (var i = 0; i < 300; i++)
        {
            Move(movers, i);
            world.Frame(dt);
            Walk(registry);
        }

        const int frames = 1000;
        var frameMs = new double[frames];
        var walkMs = new double[frames];
        // The sum of what Walk reads is printed at the end, which gives the reads a visible result
        // and keeps them from being dropped as dead work.
        var checksum = 0f;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Continues from frame 300, so the trails move on without a jump. The move lies
            // outside both timed spans, but inside the span of the allocation count.
            Move(movers, 300 + i);
            var start = Stopwatch.GetTimestamp();
            world.Frame(dt);
            var mid = Stopwatch.GetTimestamp();
            checksum += Walk(registry);
            var end = Stopwatch.GetTimestamp();
            frameMs[i] = Stopwatch.GetElapsedTime(start, mid).TotalMilliseconds;
            walkMs[i] = Stopwatch.GetElapsedTime(mid, end).TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var particles = 0;
        foreach (var ps in registry.ParticleSystems)
        {
            particles += ps.ParticleCount;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render-data: {systems} particle systems ({particles} live particles), {movers.Count} trails, {meshes} meshes, {frames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame (simulation) mean {Mean(frameMs):0.000} ms, p99 {P99(frameMs):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  registry walk      mean {Mean(walkMs):0.000} ms, p99 {P99(walkMs):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated {allocated} bytes over {frames} frames ({allocated / (double)frames:0.0} a frame); checksum {checksum:0}"));
    }

    private static List<Transform> Build(int systems, int meshes)
    {
        var shared = new Material("cube", ShaderKind.Toon) { Color = new Color(0.9f, 0.4f, 0.2f) };
        shared.SetColor("_OutlineColor", Color.Black);
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < meshes; i++)
        {
            var r = new SceneObject("mesh " + i).AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            // One block is refilled for each mesh. Red steps through sevenths: mesh 9 gets 9 % 7 /
            // 7 = 2/7, about 0.29.
            block.SetColor("_BaseColor", new Color(i % 7 / 7f, 0.5f, 0.5f));
            r.SetPropertyBlock(block);
            r.SceneObject.AddComponent<TextMesh>().Text = i.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 0; i < systems; i++)
        {
            var obj = new SceneObject("fx " + i);
            // The object stays inactive while its particle system is configured and is switched on
            // last, so it becomes active with its settings in place.
            obj.SetActive(false);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.RateOverTime = 100f;
            ps.StartLifetime = new MinMaxFloat(1f, 2f);
            ps.StartSpeed = new MinMaxFloat(1f, 3f);
            ps.GravityModifier = 0.3f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.Shape = ParticleShape.Sphere;
            ps.ColorOverLifetime = true;
            ps.SizeOverLifetime = true;
            ps.Bursts.Add(new ParticleBurst(0.5f, 10));
            // Integer division lays the systems out in rows of ten: system 23 sits at (3, 2).
            obj.Transform.Position = new Vector3(i % 10, i / 10, 0);
            obj.SetActive(true);
        }

        var movers = new List<Transform>();
        for (var i = 0; i < 200; i++)
        {
            var t = new SceneObject("ball " + i).AddComponent<TrailRenderer>();
            t.Time = 0.4f;
            movers.Add(t.Transform);
        }

        return movers;
    }

    /// <summary>
    /// Puts each mover on a circle of radius 4, one radian ahead of the previous mover. A frame
    /// adds 0.05 radians, about 0.2 units of path, so the trails keep getting new positions to
    /// record.
    /// </summary>
    private static void Move(List<Transform> movers, int frame)
    {
        for (var i = 0; i < movers.Count; i++)
        {
            var a = (frame * 0.05f) + i;
            movers[i].Position = new Vector3(MathF.Cos(a) * 4f, MathF.Sin(a) * 4f, 0f);
        }
    }

    /// <summary>
    /// Reads the values of the four kinds of renderer and adds them up. The sum has no meaning of
    /// its own.
    /// </summary>
    private static float Walk(RenderRegistry registry)
    {
        var sum = 0f;
        foreach (var m in registry.MeshRenderers)
        {
            sum += m.EffectiveColor.r + m.EffectiveOutlineColor.a + m.EffectiveOutlineWidth;
        }

        foreach (var t in registry.TextMeshes)
        {
            sum += t.Version + t.Color.a;
        }

        foreach (var ps in registry.ParticleSystems)
        {
            var tint = ps.EffectiveColor;
            // Iterating by readonly reference avoids copying each particle, which would add to the
            // measured time.
            foreach (ref readonly var p in ps.Particles)
            {
                sum += (p.Color.a * tint.a) + p.Size;
            }
        }

        foreach (var trail in registry.TrailRenderers)
        {
            for (var i = 0; i < trail.PointCount; i++)
            {
                var point = trail.GetPoint(i);
                sum += trail.WidthAt(point.Age);
            }
        }

        return sum;
    }

    private static double Mean(double[] values) => values.Average();

    private static double P99(double[] values)
    {
        // Sorts a copy, so the caller's array keeps its frame order. With 1000 values the index is
        // 990, which leaves nine values above the result.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(sorted.Length * 0.99)];
    }
}
