using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Mergefall.Desktop.Hosting;
using Mergefall.Desktop.Rendering;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Storage;

namespace Mergefall.Bench;

/// <summary>
/// Per-frame times of the window benchmark with what happened in each frame (a garbage collection, a redraw of the
/// still-field picture, a cube break, a merge, a preference write, a texture upload, a vertex buffer grown, a burst of
/// tweens or particles, a chest, sounds started, a volley, world texts drawn into the label cache, methods compiled on the main thread, everything drawn live because the view moved), and the main thread's own CPU time and context switches,
/// so the slowest frames can be laid beside their causes. Everything is read after the frame's clock has stopped, and
/// the game's events only bump counters, so the recording allocates nothing inside a measured frame.
/// </summary>
internal sealed partial class FrameCauses
{
    /// <summary>What a frame did, as bits.</summary>
    [Flags]
    public enum Cause
    {
        None = 0,
        Gc0 = 1 << 0,
        Gc1 = 1 << 1,
        Gc2 = 1 << 2,
        Redraw = 1 << 3,
        Break = 1 << 4,
        Merge = 1 << 5,
        Money = 1 << 6,
        PrefWrite = 1 << 7,
        Texture = 1 << 8,
        Growth = 1 << 9,
        Tweens = 1 << 10,
        Particles = 1 << 11,
        Chest = 1 << 12,
        Sound = 1 << 13,
        Volley = 1 << 14,
        FloorHit = 1 << 15,
        Preempted = 1 << 16,
        Labels = 1 << 17,
        Jit = 1 << 18,
        Live = 1 << 19,
    }

    private const int CauseCount = 20;

    // A frame that starts this many tweens or particles more than it ends counts as a burst.
    private const int TweenBurst = 4;
    private const int ParticleBurst = 20;

    private readonly World _world;
    private readonly Func<int> _redraws;
    private readonly Func<int> _labels;
    private readonly Func<int> _bypasses;
    private readonly List<Row> _rows = [];
    private readonly CountingAudio? _audio;
    private int _breaks;
    private int _merges;
    private int _money;
    private int _chests;
    private int _volleys;
    private int _floorHits;
    private Snapshot _last;
    private Usage _usageAtStart;
    private long _startStamp;

    public FrameCauses(World world, Func<int> redraws, Func<int> labels, Func<int> bypasses)
    {
        _bypasses = bypasses;
        _world = world;
        _redraws = redraws;
        _labels = labels;
        ActionManager.DownCubeBreak += _ => _breaks++;
        ActionManager.Merge += (_, _) => _merges++;
        ActionManager.OnMoneyChanged += () => _money++;
        ActionManager.OnChestEarned += () => _chests++;
        ActionManager.OnGameStopChest += _ => _chests++;
        ActionManager.FireBalls += () => _volleys++;
        ActionManager.BallHitFloor += _ => _floorHits++;
        var audio = world.GetSystem<AudioSystem>();
        if (audio.Backend is not SilentAudioBackend)
        {
            _audio = new CountingAudio(audio.Backend);
            audio.Backend = _audio;
        }

        _last = Take();
    }

    /// <summary>One recorded frame.</summary>
    public readonly record struct Row(long Start, long End, double Ms, double UpdateMs, double DrawMs, double PresentMs, double CpuMs, int Voluntary, int Involuntary, double GcPauseMs, Cause Causes, long Bytes = 0, long Jitted = 0, double JitMs = 0);

    /// <summary>Call at the start of each frame's body (before input), to take the main thread's usage.</summary>
    public void FrameStarting()
    {
        _usageAtStart = Usage.Now();
        _startStamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Call when a frame has been measured; <paramref name="keep"/> says whether it is in the measured stretch.</summary>
    public void FrameEnded(FrameTiming t, bool keep, long botBytes = 0)
    {
        var end = Stopwatch.GetTimestamp();
        var usage = Usage.Now();
        var now = Take();
        if (keep)
        {
            var causes = Cause.None;
            Tag(ref causes, Cause.Gc0, now.Gc0 > _last.Gc0);
            Tag(ref causes, Cause.Gc1, now.Gc1 > _last.Gc1);
            Tag(ref causes, Cause.Gc2, now.Gc2 > _last.Gc2);
            Tag(ref causes, Cause.Redraw, now.Redraws > _last.Redraws);
            Tag(ref causes, Cause.Break, now.Breaks > _last.Breaks);
            Tag(ref causes, Cause.Merge, now.Merges > _last.Merges);
            Tag(ref causes, Cause.Money, now.Money > _last.Money);
            Tag(ref causes, Cause.PrefWrite, now.PrefWrites > _last.PrefWrites);
            Tag(ref causes, Cause.Texture, now.Textures > _last.Textures);
            Tag(ref causes, Cause.Growth, now.Growths > _last.Growths);
            Tag(ref causes, Cause.Tweens, now.Tweens - _last.Tweens >= TweenBurst);
            Tag(ref causes, Cause.Particles, now.Particles - _last.Particles >= ParticleBurst);
            Tag(ref causes, Cause.Chest, now.Chests > _last.Chests);
            Tag(ref causes, Cause.Sound, now.Sounds > _last.Sounds);
            Tag(ref causes, Cause.Volley, now.Volleys > _last.Volleys);
            Tag(ref causes, Cause.Labels, now.Labels > _last.Labels);
            Tag(ref causes, Cause.FloorHit, now.FloorHits > _last.FloorHits);
            Tag(ref causes, Cause.Jit, now.Jitted > _last.Jitted);
            Tag(ref causes, Cause.Live, now.Bypasses > _last.Bypasses);
            var involuntary = (int)(usage.Involuntary - _usageAtStart.Involuntary);
            Tag(ref causes, Cause.Preempted, involuntary > 0);
            _rows.Add(new Row(
                _startStamp,
                end,
                t.Seconds * 1000.0,
                t.UpdateSeconds * 1000.0,
                (t.DrawSeconds - t.PresentSeconds) * 1000.0,
                t.PresentSeconds * 1000.0,
                (usage.CpuSeconds - _usageAtStart.CpuSeconds) * 1000.0,
                (int)(usage.Voluntary - _usageAtStart.Voluntary),
                involuntary,
                (now.GcPause - _last.GcPause).TotalMilliseconds,
                causes,
                t.AllocatedBytes - botBytes,
                now.Jitted - _last.Jitted,
                (now.JitTime - _last.JitTime).TotalMilliseconds));
        }

        _last = now;
    }

    // A timestamp in nanoseconds of the monotonic clock, so that a frame can be matched with a profiler's samples.
    private static long Nanoseconds(long stamp) => (long)(stamp * (1e9 / Stopwatch.Frequency));

    private static void Tag(ref Cause causes, Cause cause, bool happened)
    {
        if (happened)
        {
            causes |= cause;
        }
    }

    private Snapshot Take()
    {
        var particles = 0;
        if (_world.FindSystem<RenderRegistry>() is { } registry)
        {
            foreach (var p in registry.ParticleSystems)
            {
                particles += p.ParticleCount;
            }
        }

        return new Snapshot(
            GC.CollectionCount(0),
            GC.CollectionCount(1),
            GC.CollectionCount(2),
            GC.GetTotalPauseDuration(),
            _redraws(),
            _breaks,
            _merges,
            _money,
            _world.GetSystem<DataFolder>().Preferences.WriteCount,
            RenderCounters.TextureUploads,
            RenderCounters.BufferGrowths,
            _world.Tweens.ActiveCount,
            particles,
            _chests,
            _audio?.Plays ?? 0,
            _volleys,
            _floorHits,
            _labels(),
            JitInfo.GetCompiledMethodCount(currentThread: true),
            JitInfo.GetCompilationTime(currentThread: true),
            _bypasses());
    }

    /// <summary>Writes every row as CSV to <paramref name="path"/>.</summary>
    public void WriteCsv(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("start,end,ms,update,draw,present,cpu,voluntary,involuntary,gcpause,bytes,jitted,jitms,causes");
        foreach (var r in _rows)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Nanoseconds(r.Start)},{Nanoseconds(r.End)},{r.Ms:0.000},{r.UpdateMs:0.000},{r.DrawMs:0.000},{r.PresentMs:0.000},{r.CpuMs:0.000},{r.Voluntary},{r.Involuntary},{r.GcPauseMs:0.000},{r.Bytes},{r.Jitted},{r.JitMs:0.000},{r.Causes.ToString().Replace(", ", "|", StringComparison.Ordinal)}"));
        }
    }

    /// <summary>
    /// The report: for each cause, how many frames had it, its share of all frames and of the slowest 5 % and 1 %,
    /// and the median time of the frames with it; then the split of the slowest frames against the median frame.
    /// </summary>
    public IEnumerable<string> Report()
    {
        if (_rows.Count == 0)
        {
            yield break;
        }

        var sorted = _rows.ConvertAll(r => r.Ms);
        sorted.Sort();
        var p50 = sorted[sorted.Count / 2];
        var top5 = sorted[(int)(sorted.Count * 0.95)];
        var top1 = sorted[(int)(sorted.Count * 0.99)];
        yield return string.Create(CultureInfo.InvariantCulture,
            $"spikes: {_rows.Count} frames; p50 {p50:0.00} ms; slowest 5 % from {top5:0.00} ms, slowest 1 % from {top1:0.00} ms");
        yield return "spikes:   cause      | frames | all %  | top 5 % | top 1 % | median ms with | without";
        for (var c = 0; c < CauseCount; c++)
        {
            var cause = (Cause)(1 << c);
            var with = _rows.FindAll(r => (r.Causes & cause) != 0);
            if (with.Count == 0)
            {
                continue;
            }

            var without = _rows.FindAll(r => (r.Causes & cause) == 0);
            yield return string.Create(CultureInfo.InvariantCulture,
                $"spikes:   {cause,-10} | {with.Count,6} | {100.0 * with.Count / _rows.Count,6:0.0} | {Share(cause, top5),7:0.0} | {Share(cause, top1),7:0.0} | {MedianOf(with, r => r.Ms),14:0.00} | {MedianOf(without, r => r.Ms),7:0.00}");
        }

        yield return string.Create(CultureInfo.InvariantCulture, $"spikes:   untagged   |        |        | {Share(Cause.None, top5),7:0.0} | {Share(Cause.None, top1),7:0.0} |");
        foreach (var (name, from, to) in new[] { ("median", p50 * 0.98, p50 * 1.02), ("top 5 %", top5, double.MaxValue), ("top 1 %", top1, double.MaxValue) })
        {
            var band = _rows.FindAll(r => r.Ms >= from && r.Ms <= to);
            yield return string.Create(CultureInfo.InvariantCulture,
                $"spikes:   {name,-8} frames ({band.Count,3}), means: frame {Mean(band, r => r.Ms):0.00}, update {Mean(band, r => r.UpdateMs):0.00}, draw {Mean(band, r => r.DrawMs):0.00}, present {Mean(band, r => r.PresentMs):0.00}, main-thread cpu {Mean(band, r => r.CpuMs):0.00}, waits {Mean(band, r => r.Voluntary):0.0}, preempted {Mean(band, r => r.Involuntary):0.00}, gc pause {Mean(band, r => r.GcPauseMs):0.00}");
        }
    }

    private double Share(Cause cause, double from)
    {
        var slow = _rows.FindAll(r => r.Ms >= from);
        var hits = slow.FindAll(r => cause == Cause.None ? r.Causes == Cause.None : (r.Causes & cause) != 0);
        return slow.Count == 0 ? 0 : 100.0 * hits.Count / slow.Count;
    }

    private static double MedianOf(List<Row> rows, Func<Row, double> value)
    {
        if (rows.Count == 0)
        {
            return 0;
        }

        var values = rows.ConvertAll(r => value(r));
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Mean(List<Row> rows, Func<Row, double> value)
    {
        var sum = 0.0;
        foreach (var r in rows)
        {
            sum += value(r);
        }

        return rows.Count == 0 ? 0 : sum / rows.Count;
    }

    private readonly record struct Snapshot(int Gc0, int Gc1, int Gc2, TimeSpan GcPause, int Redraws, int Breaks, int Merges, int Money, int PrefWrites, int Textures, int Growths, int Tweens, int Particles, int Chests, int Sounds, int Volleys, int FloorHits, int Labels, long Jitted, TimeSpan JitTime, int Bypasses);

    /// <summary>The calling thread's CPU time and context switches (Linux getrusage of the thread).</summary>
    private readonly partial record struct Usage(double CpuSeconds, long Voluntary, long Involuntary)
    {
        private const int RusageThread = 1;

        public static Usage Now()
        {
            Span<long> r = stackalloc long[18];
            if (GetRusage(RusageThread, ref MemoryMarshal.GetReference(r)) != 0)
            {
                return default;
            }

            // struct rusage: two timevals (seconds, microseconds), then 14 longs, the last two the voluntary and
            // involuntary context switches.
            var cpu = r[0] + (r[1] / 1e6) + r[2] + (r[3] / 1e6);
            return new Usage(cpu, r[16], r[17]);
        }

        [LibraryImport("libc", EntryPoint = "getrusage")]
        private static partial int GetRusage(int who, ref long usage);
    }
}
