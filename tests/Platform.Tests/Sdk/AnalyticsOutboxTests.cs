/*
 * Checks that analytics events survive crashes, outages and bad files, and reach the backend
 * exactly once. Tests record events into the AnalyticsOutbox of a world whose data lies in a
 * temporary folder, then read its files or the embedded backend's store. A restart is played by
 * disposing one world and opening another on the same folder. Uploads finish only while frames
 * run, so FramesUntil drives the world until a condition holds.
 */
using System.Diagnostics;
using Mergefall.Backend;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.Sdk;

public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly SdkTestFolder _temp = new("mergefall-outbox-tests");

    public void Dispose() => _temp.Dispose();

    private string OutboxPath => Path.Combine(_temp.Path, "game", AnalyticsOutbox.FolderName, AnalyticsOutbox.OutboxFileName);

    /// <summary>
    /// Names continue from the given start, so a test that records in two steps gets distinct
    /// events. The two parameters share a name but differ in kind, which shows that neither
    /// replaces the other and that their order is kept.
    /// </summary>
    private static void Record(AnalyticsOutbox outbox, int count, int from = 0)
    {
        for (var i = from; i < from + count; i++)
        {
            outbox.Record(AnalyticsSdkNames.AppAnalytics, "cube_broke_" + i,
                [AnalyticsParameter.OfInteger("level", 7), AnalyticsParameter.OfText("level", "7")]);
        }
    }

    /// <summary>
    /// Runs frames against the wall clock, as replies come from a real server; the short sleep
    /// gives it time to answer. The condition is tested once more after the loop, so one met in the
    /// last frame still passes.
    /// </summary>
    private static void FramesUntil(World world, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            world.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.True(done(), "not reached in 15 s");
    }

    private static string ReadShared(string path)
    {
        // The outbox may still have the file open for writing. Sharing for both reading and
        // writing lets this read go ahead beside it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Each_event_is_on_disk_when_recorded_and_a_torn_last_line_is_skipped_on_restart()
    {
        using (var world = _temp.NewWorld())
        {
            var outbox = world.GetSystem<AnalyticsOutbox>();
            Record(outbox, 3);

            // Written through at once: what a killed process leaves behind.
            var lines = ReadShared(OutboxPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, lines.Length);
            Assert.Contains("\"params\":[{\"n\":\"level\",\"k\":\"int\",\"v\":7},{\"n\":\"level\",\"k\":\"text\",\"v\":\"7\"}]", lines[0], StringComparison.Ordinal);
        }

        // Plays a process killed in the middle of a write: a line with no closing brace and no
        // line break, left after three whole ones.
        File.AppendAllText(OutboxPath, "{\"seq\":4,\"sdk\":\"app_ana");
        using (var log = new LogCapture("torn last line"))
        {
            using var world = _temp.NewWorld();
            var outbox = world.GetSystem<AnalyticsOutbox>();
            // Becomes the fourth event and takes sequence number 4, the one the torn line carried,
            // because that line was never counted.
            Record(outbox, 1, from: 3);

            Assert.Equal(4, outbox.PendingCount);
            Assert.True(log.Has(LogLevel.Warning, "torn last line"));
            var lines = ReadShared(OutboxPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(4, lines.Length);
            Assert.StartsWith("{\"seq\":4,", lines[3], StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A row holds a case name for the failure message, the file to spoil and the action that
    /// spoils it. The oversized file gets its length without its bytes being written out, so it is
    /// cheap to make.
    /// </summary>
    public static TheoryData<string, string, Action<string>> BadFiles => new()
    {
        { "an outbox past the size cap", AnalyticsOutbox.OutboxFileName, path =>
            {
                using var file = new FileStream(path, FileMode.Create);
                file.SetLength(TextFiles.MaxReadBytes + 1);
            }
        },
        // Read loosely, the broken bytes would turn into a replacement character inside a valid-looking install id.
        { "an upload state that is not UTF-8", AnalyticsOutbox.StateFileName, path => File.WriteAllBytes(path, [.. "{\"InstallId\":\"ab"u8, 0xC3, 0x28, .. "\"}"u8]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_safely_is_kept_aside_and_recording_goes_on(string @case, string name, Action<string> spoil)
    {
        var path = Path.Combine(Path.GetDirectoryName(OutboxPath)!, name);
        // No world has run yet, so the folder the outbox would create is not there.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        spoil(path);
        // Measured before the outbox sees the file, to show later that the copy set aside is whole
        // and not cut short or rewritten.
        var length = new FileInfo(path).Length;

        // The warning names the folder it moved the file in, which only this test uses.
        using var log = new LogCapture(_temp.Path);
        using var world = _temp.NewWorld();
        var outbox = world.GetSystem<AnalyticsOutbox>();
        Record(outbox, 2);

        Assert.Equal(2, outbox.PendingCount);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("moved to", StringComparison.Ordinal));
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, name + ".bad-*");
        Assert.True(aside.Length == 1 && new FileInfo(aside[0]).Length == length, @case);
        // Recording goes on in an outbox file that holds just the two new events, whichever of the
        // two files was spoiled.
        Assert.Equal(2, ReadShared(OutboxPath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task Events_recorded_during_an_outage_arrive_once_in_batches_when_the_backend_returns()
    {
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(_temp.Path, "backend"), "--outage=true");
        // Declared after the backend and so disposed before it: the world stops its requests while
        // the server is still up.
        using var world = _temp.NewWorld(backend.Address);
        var outbox = world.GetSystem<AnalyticsOutbox>();
        // Short waits between attempts let the retries after the outage fit well inside the 15 s
        // limit of FramesUntil.
        outbox.UploadInterval = 0.05f;
        outbox.MaxPause = 0.1f;
        Record(outbox, 250);

        outbox.UploadNow();
        FramesUntil(world, () => world.GetSystem<WebRequests>().InFlight == 0);
        // A failed upload must take nothing out of the outbox.
        Assert.Equal(250, outbox.PendingCount);

        var switches = (FaultSwitches)backend.Services.GetService(typeof(FaultSwitches))!;
        // Fresh switches end the outage while the server keeps running, so the next retry gets
        // through without a new address or a restart.
        switches.State = new SwitchState();
        FramesUntil(world, () => outbox.PendingCount == 0);

        var store = (AnalyticsStore)backend.Services.GetService(typeof(AnalyticsStore))!;
        var events = store.Events();
        Assert.Equal(250, events.Count);
        // Sequence numbers 1 to 250, in order and without repeats, rule out lost, doubled and
        // reordered events at once.
        Assert.Equal(Enumerable.Range(1, 250).Select(i => (long)i), events.Select(e => e.Seq));
        Assert.Equal("", ReadShared(OutboxPath));
    }

    [Fact]
    public async Task A_batch_whose_acknowledgement_was_lost_is_sent_again_under_its_id_and_stored_once()
    {
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(_temp.Path, "backend"));
        var analytics = Path.GetDirectoryName(OutboxPath)!;
        var before = Path.Combine(_temp.Path, "before-ack");
        using (var world = _temp.NewWorld(backend.Address))
        {
            var outbox = world.GetSystem<AnalyticsOutbox>();
            Record(outbox, 5);
            // No frame runs between this call and the copies below, so the reply cannot have been
            // handled and the files still show the batch as unsent.
            outbox.UploadNow();

            // The files as a process killed between the backend's store and the acknowledgement leaves them.
            Directory.CreateDirectory(before);
            foreach (var f in new[] { AnalyticsOutbox.OutboxFileName, AnalyticsOutbox.StateFileName })
            {
                File.WriteAllText(Path.Combine(before, f), ReadShared(Path.Combine(analytics, f)));
            }

            FramesUntil(world, () => outbox.PendingCount == 0);
        }

        // The backend has stored the five events by now; putting the old files back makes the
        // client forget that it was told.
        foreach (var f in Directory.GetFiles(before))
        {
            File.Copy(f, Path.Combine(analytics, Path.GetFileName(f)), overwrite: true);
        }

        using (var world = _temp.NewWorld(backend.Address))
        {
            var outbox = world.GetSystem<AnalyticsOutbox>();
            outbox.UploadNow();
            Assert.Equal(5, outbox.PendingCount);
            FramesUntil(world, () => outbox.PendingCount == 0);
            // A new event after the repeated batch must be stored as number 6, which shows that
            // the backend drops only the repeat and not what follows it.
            Record(outbox, 1, from: 5);
            outbox.UploadNow();
            FramesUntil(world, () => outbox.PendingCount == 0);
        }

        var store = (AnalyticsStore)backend.Services.GetService(typeof(AnalyticsStore))!;
        Assert.Equal([1L, 2, 3, 4, 5, 6], store.Events().Select(e => e.Seq));
    }

    [Fact]
    public void ADataFolderThatCannotHoldTheOutboxDropsTheEventsInsteadOfFailingTheirCaller()
    {
        // A file stands where the data folder should be.
        Directory.CreateDirectory(_temp.Path);
        // With a file of that name in the way, the folder cannot be created, so opening the outbox
        // fails on whatever system runs the test.
        File.WriteAllText(Path.Combine(_temp.Path, "game"), "not a folder");
        using var world = _temp.NewWorld();
        var outbox = world.GetSystem<AnalyticsOutbox>();

        Record(outbox, 3);
        world.Frame(1f / 60f);

        // Dropped events are not counted as recorded either, so the two counters stay in step with
        // what is really kept.
        Assert.Equal((0L, 0), (outbox.RecordedCount, outbox.PendingCount));
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_temp.Path, "game")));
    }
}
