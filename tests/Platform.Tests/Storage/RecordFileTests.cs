/*
 * Checks how queued disk writes behave when seen from outside: their order, the merging of waiting
 * snapshots, and the reporting of failures. Calls such as Write and Flush hand data to a
 * background writer, so each test calls WaitForWrites before it reads contents or counts. All
 * paths lie in one temporary folder that is deleted on dispose.
 */
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests.Storage;

public sealed class RecordFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ARecordHandedOverBeforeAPreferenceSnapshotIsOnTheDiskNoLaterThanIt()
    {
        var prefs = new PreferenceStore(_dir.Path);
        var record = new RecordFile(Path.Combine(_dir.Path, "record.json"));
        var prefsPath = Path.Combine(_dir.Path, PreferenceStore.FileName);

        // With the writer held off, the preferences are queued first, the record next, then a newer preference
        // snapshot replaces the waiting one: the writer must still take the record first.
        lock (SnapshotFile.Gate)
        {
            prefs.SetInt("money", 1);
            prefs.Flush();
            record.Write(7, static (w, n) => w.WriteNumberValue(n));
            prefs.SetInt("money", 2);
            prefs.Flush();
        }

        // The loop ends as soon as the preferences file appears, or after ten seconds. Waiting for
        // the record first would hide a wrong order.
        var deadline = Environment.TickCount64 + 10_000;
        while (!File.Exists(prefsPath) && Environment.TickCount64 < deadline)
        {
            Thread.SpinWait(50);
        }

        Assert.True(File.Exists(record.FilePath), "the preferences reached the disk before the record handed over before them");
        Assert.True(record.WaitForWrites());
        prefs.WaitForWrites();
        Assert.Equal("7", File.ReadAllText(record.FilePath));
        Assert.Equal(2, new PreferenceStore(_dir.Path).GetInt("money"));
        // Two flushes but one write: the snapshot holding 2 replaced the waiting one holding 1.
        Assert.Equal(1, prefs.WriteCount);
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndItsRecoveryOnce()
    {
        // A plain file stands where the record's folder should be, so writing below it must fail
        // until the file is deleted.
        var blocker = Path.Combine(_dir.Path, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var record = new RecordFile(Path.Combine(blocker, "record.json"));
        var events = new List<string>();
        record.WriteFailed += reason => events.Add("failed");
        record.WrittenAgain += () => events.Add("again");

        for (var i = 0; i < 3; i++)
        {
            record.Write(i, static (w, n) => w.WriteNumberValue(n));
            // Waiting inside the loop makes each of the three writes fail by itself, yet they
            // produce a single "failed" event.
            Assert.False(record.WaitForWrites());
        }

        File.Delete(blocker);
        record.Write(9, static (w, n) => w.WriteNumberValue(n));
        Assert.True(record.WaitForWrites());
        Assert.Equal(["failed", "again"], events);
        Assert.Equal("9", File.ReadAllText(record.FilePath));
    }
}
