/*
 * Covers PreferenceStore's typed values, its recovery from damaged files and its background
 * writes. Tests usually change one store and check a second one opened on the same folder, so that
 * the first one's memory can't hide a lost write. Save reports at once whether it worked, while
 * Flush hands a snapshot to a background writer, and WaitForWrites must come before the file or
 * the counters are examined. The tests of Prefs and DataFolder use a HeadlessHost, where the end
 * of a frame does the flushing.
 */
using System.Diagnostics;
using System.Text;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Stands for a restart: the new instance shares only the folder with earlier ones.
    /// </summary>
    private PreferenceStore Reopen() => new(_dir.Path);

    [Fact]
    public void ValuesSurviveARestart()
    {
        var store = Reopen();
        store.SetInt("coins", 1234);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "Dr \"Charles\"\nFrancis ığüş");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = Reopen();
        Assert.Equal(1234, again.GetInt("coins"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        // NaN never equals itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Dr \"Charles\"\nFrancis ığüş", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // Loading must not count as a change, or each start would cause a needless write.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void DeleteAllEmptiesTheFileToo()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        store.DeleteAll();
        store.Save();

        // The first Save put two values on the disk, so a count of 0 shows that the deletion was
        // written as well.
        Assert.Equal(0, Reopen().Count);
    }

    [Theory]
    [InlineData("int read as float", "int", "float")]
    [InlineData("int read as string", "int", "string")]
    [InlineData("float read as int", "float", "int")]
    [InlineData("string read as int", "string", "int")]
    [InlineData("string read as float", "string", "float")]
    [InlineData("missing read as int", null, "int")]
    [InlineData("missing read as string", null, "string")]
    public void ReadingTheWrongTypeGivesTheDefault(string name, string? storedAs, string readAs)
    {
        _ = name;
        var store = Reopen();
        // A null storedAs matches no case and leaves the key unset, which gives the "missing"
        // rows.
        switch (storedAs)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7.5f); break;
            case "string": store.SetString("k", "seven"); break;
        }

        switch (readAs)
        {
            case "int":
                Assert.Equal(0, store.GetInt("k"));
                Assert.Equal(-3, store.GetInt("k", -3));
                break;
            case "float":
                Assert.Equal(0f, store.GetFloat("k"));
                Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
                break;
            default:
                Assert.Equal("", store.GetString("k"));
                Assert.Equal("d", store.GetString("k", "d"));
                break;
        }

        // A read of the wrong type must not remove or convert the stored value: the key exists
        // exactly when something was set.
        Assert.Equal(storedAs != null, store.HasKey("k"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        var store = Reopen();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        store.SetString("n", null);
        // A key holds one value across all types, so storing the string drops the int and GetInt
        // falls back to 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
        // A null string is stored as an empty one. The key then exists, so the default "d" isn't
        // used.
        Assert.Equal("", store.GetString("n", "d"));
        Assert.Equal(2, store.Count);
    }

    [Theory]
    [InlineData("not JSON", "{\"ints\": {\"coins\": 5")]
    [InlineData("empty", "")]
    [InlineData("blank", "  \n")]
    [InlineData("top-level array", "[1, 2]")]
    [InlineData("invalid UTF-8", "{\"strings\": {\"n\": \"\u00ff\"}}")]
    public void AnUnreadableFileIsKeptAsideAndReadsAsEmpty(string name, string content)
    {
        // Latin-1 for the invalid case: its byte 0xFF is no UTF-8 at all.
        var bytes = (name == "invalid UTF-8" ? Encoding.Latin1 : Encoding.UTF8).GetBytes(content);
        var path = _dir.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, bytes);
        // Must exist before the store is opened, because the warning is logged while the file is
        // being read.
        using var log = new LogCapture(_dir.Path);

        var store = Reopen();

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.NotNull(store.LastBackupPath);
        Assert.StartsWith(path + ".bad-", store.LastBackupPath);
        // Compared as bytes, since decoding the invalid UTF-8 case as text could hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(store.LastBackupPath!));
        Assert.True(log.Has(LogLevel.Warning, "was ignored"));

        store.SetInt("coins", 9);
        Assert.True(store.Save());
        Assert.Equal(9, Reopen().GetInt("coins"));
        // The new file is written under the original name and must leave the set-aside copy
        // untouched.
        Assert.Equal(bytes, File.ReadAllBytes(store.LastBackupPath!));
    }

    [Theory]
    [InlineData("value of the wrong type", "\"ints\": {\"Money\": 500, \"coins\": \"five\"}")]
    [InlineData("int out of range", "\"ints\": {\"Money\": 500, \"coins\": 1e999}")]
    [InlineData("int not whole", "\"ints\": {\"Money\": 500, \"coins\": 2.5}")]
    [InlineData("float too large", "\"ints\": {\"Money\": 500}, \"floats\": {\"coins\": 1e999}")]
    [InlineData("unknown section", "\"ints\": {\"Money\": 500}, \"bools\": {\"coins\": true}")]
    [InlineData("section not an object", "\"ints\": {\"Money\": 500}, \"floats\": 3")]
    public void AFileReadInPartKeepsEveryValueThatReadAndACopyBeforeTheFirstWrite(string name, string body)
    {
        _ = name;
        // The strings section comes after the damaged part, so reading "abc" shows that one bad
        // entry doesn't end the load.
        var content = "{" + body + ", \"strings\": {\"id\": \"abc\"}}";
        var path = _dir.Write(PreferenceStore.FileName, content);
        using var log = new LogCapture(_dir.Path);

        var store = Reopen();

        // coins was never read as an int in any row, so it gives the default 0 while its
        // neighbours keep their values.
        Assert.Equal((500, "abc", 0), (store.GetInt("Money"), store.GetString("id"), store.GetInt("coins")));
        Assert.True(log.Has(LogLevel.Warning, "was read only in part"));
        Assert.Equal(content, File.ReadAllText(store.LastBackupPath!));
        // Here the file is copied and not moved: until the first save both the original and the
        // copy hold the old content.
        Assert.Equal(content, File.ReadAllText(path));

        store.SetInt("Money", 600);
        Assert.True(store.Save());
        Assert.Equal(600, Reopen().GetInt("Money"));
        Assert.Equal(content, File.ReadAllText(store.LastBackupPath!));
    }

    [Fact]
    public void ThingsThatAreNotRegularFilesAreSetAsideWithoutHanging()
    {
        // A named pipe would block a plain read until some writer opened it; a folder cannot be replaced by a file.
        var pipe = _dir.File("pipe");
        Directory.CreateDirectory(pipe);
        // Needs the mkfifo command, so this test runs only on Unix-like systems.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(pipe, PreferenceStore.FileName)]))
        {
            // WaitForExit comes first because ExitCode throws while the process is still running.
            Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0);
        }

        var folder = _dir.File("folder");
        Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName));

        foreach (var dir in new[] { pipe, folder })
        {
            var store = new PreferenceStore(dir);
            Assert.Equal(0, store.Count);
            store.SetInt("coins", 3);
            // The folder is passed as the message so that a failure tells the pipe case from the
            // folder case.
            Assert.True(store.Save(), dir);
            Assert.Equal(3, new PreferenceStore(dir).GetInt("coins"));
            Assert.NotNull(store.LastBackupPath);
        }
    }

    [Fact]
    public void AFileTooLargeForADataFileIsKeptAside()
    {
        var path = _dir.File(PreferenceStore.FileName);
        using (var f = File.Create(path))
        {
            // Sets the length without writing any content, which makes a file just one byte over
            // the limit cheaply.
            f.SetLength(TextFiles.MaxReadBytes + 1);
        }

        var store = Reopen();
        Assert.Equal(0, store.Count);
        Assert.Equal(TextFiles.MaxReadBytes + 1, new FileInfo(store.LastBackupPath!).Length);
    }

    [Fact]
    public void AFailingWriteIsLoggedOnceKeepsTheValuesAndIsRetriedAtTheNextChange()
    {
        // The store's folder is a file, so nothing can be written there until it is removed.
        var blocker = _dir.Write("blocker", "I am a file");
        using var log = new LogCapture(blocker);
        var store = new PreferenceStore(blocker);
        var failures = 0;
        store.SaveFailed += _ => failures++;

        // Waiting in each round keeps the five changes from merging into one write, so the single
        // failure below shows that repeats are not reported again.
        for (var i = 1; i <= 5; i++)
        {
            store.SetInt("a", i);
            store.Flush();
            store.WaitForWrites();
        }

        // The unsaved values still count as dirty, but no write is queued, so the store isn't
        // retrying by itself.
        Assert.True(store.IsDirty);
        Assert.False(store.HasPendingWrite);
        Assert.Equal(1, failures);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("I am a file", File.ReadAllText(blocker));

        File.Delete(blocker);
        store.Flush();
        store.WaitForWrites();
        // The folder could be created by now, yet a flush without a new change doesn't try again.
        Assert.False(File.Exists(store.FilePath));
        // Any change starts the retry, and the whole store is written: a = 5 from the failed
        // rounds arrives together with b.
        store.SetInt("b", 1);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal((5, 1), (new PreferenceStore(blocker).GetInt("a"), new PreferenceStore(blocker).GetInt("b")));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void ChangesReachTheDiskAtTheEndOfTheFrameInOneWrite()
    {
        using var host = new HeadlessHost();
        var folder = host.World.GetSystem<DataFolder>();
        // Set before the first frame and before any Prefs call, so that the store opens in the
        // test folder.
        folder.FolderPath = _dir.Path;
        host.StepFrame();

        for (var i = 0; i < 50; i++)
        {
            Prefs.SetInt("coins", i);
        }

        Prefs.SetString("id", "abc");
        // Until the frame ends the 51 calls have changed memory only.
        Assert.False(File.Exists(folder.Preferences.FilePath));
        host.StepFrame();
        folder.Preferences.WaitForWrites();

        Assert.Equal((49, "abc"), (Reopen().GetInt("coins"), Reopen().GetString("id")));
        Assert.Equal(1, folder.Preferences.WriteCount);
        host.StepFrame();
        // 49 is already stored, so this is no change and the write count stays at 1 after the
        // frame.
        Prefs.SetInt("coins", 49);
        host.StepFrame();
        folder.Preferences.WaitForWrites();
        Assert.Equal(1, folder.Preferences.WriteCount);
    }

    [Fact]
    public void ABurstOfFramesLeavesTheLastValueOnTheDiskWithoutAShutdown()
    {
        var store = Reopen();
        for (var i = 0; i <= 300; i++)
        {
            store.SetInt("coins", i);
            store.SetString("id", "v" + i);
            store.Flush();
        }

        // The writer may have skipped snapshots it never reached, but never the last one.
        store.WaitForWrites();
        Assert.False(store.IsDirty);
        // At least one write is needed to store the values, but there may be fewer writes than
        // snapshots because a newer one can replace one still waiting.
        Assert.InRange(store.WriteCount, 1, store.SnapshotCount);
        var read = Reopen();
        Assert.Equal((300, "v300"), (read.GetInt("coins"), read.GetString("id")));
        Assert.Empty(Directory.GetFiles(_dir.Path, ".*.tmp"));

        store.SetInt("coins", 301);
        // Save must also work after background writes and leave its own value as the final one.
        Assert.True(store.Save());
        Assert.Equal(301, Reopen().GetInt("coins"));
    }

    [Fact]
    public void AStoreOpenedWhileAnotherStoresWriteIsUnderWayReadsThatWrite()
    {
        // As a new world opening the folder right after the last frame of the one before it.
        var store = Reopen();
        for (var i = 0; i < 40; i++)
        {
            store.SetInt("coins", i);
            store.Flush();
            // There is no WaitForWrites between Flush and Reopen, so the second store itself must
            // take account of the write under way. Forty rounds make it likelier that the two
            // really overlap.
            Assert.Equal(i, Reopen().GetInt("coins"));
        }
    }

    [Fact]
    public void TheFacadeUsesTheCurrentWorldsDataFolder()
    {
        using var host = new HeadlessHost();
        host.World.GetSystem<DataFolder>().FolderPath = _dir.Path;

        // Prefs is static and finds its store through the current world, so the host has to be
        // created and its folder set first.
        Prefs.SetInt("level", 4);
        Prefs.SetFloat("music", 0.5f);
        Prefs.SetString("id", "abc");
        Assert.True(Prefs.HasKey("level"));
        // Saves at once: no frame is stepped in this test, so the end-of-frame flush can't be what
        // wrote the file.
        Assert.True(Prefs.Save());

        var read = Reopen();
        Assert.Equal(4, read.GetInt("level"));
        Assert.Equal(0.5f, read.GetFloat("music"));
        Assert.Equal("abc", read.GetString("id"));
    }
}
