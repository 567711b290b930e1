using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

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
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Dr \"Charles\"\nFrancis ığüş", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void NothingIsWrittenUntilSave()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        Assert.False(File.Exists(store.FilePath));
        Assert.False(Reopen().HasKey("a"));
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

        Assert.Equal(storedAs != null, store.HasKey("k"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        var store = Reopen();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        store.SetString("n", null);
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
        Assert.Equal("", store.GetString("n", "d"));
        Assert.Equal(2, store.Count);
    }

    [Theory]
    [InlineData("not JSON", "{\"ints\": {\"coins\": 5")]
    [InlineData("empty", "")]
    [InlineData("blank", "  \n")]
    [InlineData("top-level array", "[1, 2]")]
    [InlineData("value of the wrong type", "{\"ints\": {\"coins\": \"five\"}}")]
    [InlineData("unknown section", "{\"bools\": {\"b\": true}}")]
    public void AnUnreadableFileIsKeptAsideAndReadsAsEmpty(string name, string content)
    {
        _ = name;
        var path = _dir.Write(PreferenceStore.FileName, content);
        using var log = new LogCapture(_dir.Path);

        var store = Reopen();

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.NotNull(store.LastBackupPath);
        Assert.StartsWith(path + ".bad-", store.LastBackupPath);
        Assert.Equal(content, File.ReadAllText(store.LastBackupPath!));
        Assert.True(log.Has(LogLevel.Warning, "was ignored"));

        store.SetInt("coins", 9);
        Assert.True(store.Save());
        Assert.Equal(9, Reopen().GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(store.LastBackupPath!));
    }

    [Fact]
    public void ASaveThatCannotWriteReportsFailureAndStaysDirty()
    {
        // The store's folder is a file, so nothing can be written there.
        var blocker = _dir.Write("blocker", "I am a file");
        using var log = new LogCapture(blocker);
        var store = new PreferenceStore(blocker);
        store.SetInt("a", 1);

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.True(log.Has(LogLevel.Error, "Preferences not saved"));
        Assert.Equal("I am a file", File.ReadAllText(blocker));
    }

    [Fact]
    public void TheFacadeUsesTheCurrentWorldsDataFolder()
    {
        using var host = new HeadlessHost();
        host.World.GetSystem<DataFolder>().FolderPath = _dir.Path;

        Prefs.SetInt("level", 4);
        Prefs.SetFloat("music", 0.5f);
        Prefs.SetString("id", "abc");
        Assert.True(Prefs.HasKey("level"));
        Assert.True(Prefs.Save());

        var read = Reopen();
        Assert.Equal(4, read.GetInt("level"));
        Assert.Equal(0.5f, read.GetFloat("music"));
        Assert.Equal("abc", read.GetString("id"));
    }
}
