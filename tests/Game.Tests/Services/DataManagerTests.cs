/*
 * Exercises the JSON record store of DataManager against a temporary data folder: finding,
 * writing, matching, removing, updating, scrambling and naming files. xUnit builds a new instance
 * of the class for each test, so host, folder, service and log capture start fresh each time.
 * Tests often write through Seed and read names back through Stored, so one comparison covers both
 * directions. The Refusals table drives a single theory, which checks the logged line as well as
 * the untouched file.
 */
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;

namespace Mergefall.Game.Tests.Services;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, so the direct file calls below have to be
    /// written with their full namespace.
    /// </summary>
    private const string File = "items";
    private readonly HeadlessHost _host = new();
    private readonly TempDataFolder _folder;
    /// <summary>
    /// The key word has to be set before anything is scrambled: a service made without one throws
    /// InvalidOperationException from Encrypt, as a test below shows.
    /// </summary>
    private readonly DataManager _data = new() { password = "Vexlons" };
    private readonly LogLines _log = new();

    public DataManagerTests()
    {
        // Made in the constructor body because a field initializer may not read another instance
        // field, here the host.
        _folder = new TempDataFolder(_host.World);
    }

    public void Dispose()
    {
        // The host goes last, since the folder was made from its world.
        _log.Dispose();
        _folder.Dispose();
        _host.Dispose();
    }

    private static ExampleJSONData Item(string name) => new(name);

    /// <summary>
    /// A null read, from a missing or empty file, becomes an empty array, so a failing test shows a
    /// difference in names instead of a null reference. The decrypt flag must match how the file
    /// was written.
    /// </summary>
    private string[] Stored(bool decrypt = false) =>
        [.. (_data.ReadJson<ExampleJSONData>(false, decrypt, File) ?? []).Select(i => i.itemName)];

    /// <summary>
    /// The three flags are append, write to resources and scramble. With all of them false the list
    /// replaces whatever the file held, as plain JSON.
    /// </summary>
    private void Seed(params string[] names) => _data.WriteJson(names.Select(Item).ToList(), false, false, false, File);

    [Fact]
    public void WithoutAFileNothingIsFoundAndNothingIsCreated()
    {
        // Each kind of call has its own answer for a missing file: false, null or a count of 0.
        // The last check proves that none of them creates the file as a side effect, not even the
        // update, which does add a record when the file exists.
        Assert.False(_data.HasJSONData<ExampleJSONData>(File));
        Assert.Null(_data.ReadJson<ExampleJSONData>(false, false, File));
        Assert.Null(_data.ReadJson(Item("a"), false, false, File));
        Assert.Equal(0, _data.RemoveFromJson(false, false, File, Item("a")));
        Assert.Equal(0, _data.RemoveAllFromJson(false, false, File, Item("a")));
        Assert.False(_data.UpdateDataFromJson(Item("a"), Item("b"), false, false, File));
        Assert.Empty(_folder.Files());
    }

    [Fact]
    public void AnEmptyFileReadsAsNoList()
    {
        System.IO.File.WriteAllText(_folder.File(File + ".json"), "");
        // The answer goes by the file being there, not by what it holds, so a caller that gets
        // true must still expect null from the read.
        Assert.True(_data.HasJSONData<ExampleJSONData>(File));
        Assert.Null(_data.ReadJson<ExampleJSONData>(false, false, File));
    }

    [Fact]
    public void WritesReplaceAppendAndPrepend()
    {
        Seed("a", "b", "c");
        _data.WriteJson(new List<ExampleJSONData> { Item("x"), Item("y") }, false, false, false, File);
        Assert.Equal(["x", "y"], Stored());

        // With the append flag true the new list goes behind the stored one, so x, y and z keep
        // their order.
        _data.WriteJson(new List<ExampleJSONData> { Item("z") }, true, false, false, File);
        Assert.Equal(["x", "y", "z"], Stored());

        // The single-record overload without an append flag puts the record at the front. Its two
        // flags are resources and scramble.
        _data.WriteJson(Item("first"), false, false, File);
        Assert.Equal(["first", "x", "y", "z"], Stored());

        // One flag more selects the other single-record overload, where append is false, so four
        // stored records shrink to this one.
        _data.WriteJson(Item("only"), false, false, false, File);
        Assert.Equal(["only"], Stored());
    }

    [Fact]
    public void MatchingFindsRemovesAndUpdates()
    {
        Seed("a", "b", "a", "c");
        Assert.Equal("b", _data.ReadJson(Item("b"), false, false, File)!.itemName);
        // The result counts removed records, not arguments: both stored "a" records go, and "zz",
        // which matches nothing, adds nothing to the 2.
        Assert.Equal(2, _data.RemoveFromJson(false, false, File, Item("a"), Item("zz")));
        Assert.Equal(["b", "c"], Stored());
        // Naming the same record twice still counts it once, because only one "c" is stored.
        Assert.Equal(1, _data.RemoveAllFromJson(false, false, File, Item("c"), Item("c")));
        Assert.True(_data.UpdateDataFromJson(Item("b"), Item("n"), false, false, File));
        Assert.Equal(["n"], Stored());
    }

    /// <summary>
    /// CompareTo calls any two instances equal, yet the test below expects no match, which pins
    /// down that a zero from CompareTo is not what the store matches by. Equals is not overridden,
    /// so a record read back from the file is a different object and unequal to the one passed in.
    /// </summary>
    private sealed class NeverSame : IComparable<NeverSame>
    {
        public string id = "";

        public int CompareTo(NeverSame? other) => 0;
    }

    [Fact]
    public void ARecordThatNeverMatchesIsOnlyAppended()
    {
        _data.WriteJson(new NeverSame { id = "a" }, false, false, false, File);
        Assert.Null(_data.ReadJson(new NeverSame { id = "a" }, false, false, File));
        Assert.Equal(0, _data.RemoveFromJson(false, false, File, new NeverSame { id = "a" }));
        // An update that finds no match in an existing file appends the new record and still
        // returns true. Without a file the same call returns false.
        Assert.True(_data.UpdateDataFromJson(new NeverSame { id = "a" }, new NeverSame { id = "b" }, false, false, File));
        Assert.Equal(["a", "b"], _data.ReadJson<NeverSame>(false, false, File)!.Select(n => n.id));
    }

    /// <summary>
    /// Each row holds a label, the call and the exact line expected in the log. Calls that return a
    /// value assert it inside the lambda, so a refusal must also report 0 or false. The member is
    /// static because MemberData reads it without an instance of the class.
    /// </summary>
    public static TheoryData<string, Action<DataManager>, string> Refusals => new()
    {
        { "write list", d => d.WriteJson(new List<ExampleJSONData> { Item("a") }, false, true, false, File), "WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!" },
        { "write one", d => d.WriteJson(Item("a"), true, true, false, File), "WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!" },
        { "prepend", d => d.WriteJson(Item("a"), true, false, File), "WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!" },
        { "remove", d => Assert.Equal(0, d.RemoveFromJson(true, false, File, Item("a"))), "RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!" },
        { "remove all", d => Assert.Equal(0, d.RemoveAllFromJson(true, false, File, Item("a"))), "RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!" },
        { "update", d => Assert.False(d.UpdateDataFromJson(Item("a"), Item("b"), true, false, File)), "UpdateDataFromJson function can not update a data from RESOURCES after build (Attention: ReadFromResources can not be true)!" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ChangesToResourcesAreRefusedWithTheirLine(string operation, Action<DataManager> act, string line)
    {
        // A file with one record must exist first, otherwise the comparison of its text before and
        // after would have nothing to protect.
        Seed("a");
        var before = System.IO.File.ReadAllText(_folder.File(File + ".json"));
        act(_data);
        // The row's label is the assertion message, so a failure names the operation that did not
        // log its line.
        Assert.True(_log.Contains(line), operation);
        Assert.Equal(before, System.IO.File.ReadAllText(_folder.File(File + ".json")));
    }

    [Fact]
    public void ScrambledFilesRoundTripAndHoldOnlyBase64()
    {
        // Letters outside ASCII and a quote that JSON has to escape must survive both the
        // scrambling and the way back.
        _data.WriteJson(new List<ExampleJSONData> { Item("Zürich"), Item("ä\"b") }, false, false, true, File);
        var text = System.IO.File.ReadAllText(_folder.File(File + ".json"));
        // The pattern allows the Base64 alphabet and trailing padding only, so no brace, quote or
        // readable JSON punctuation can be left in the file.
        Assert.Matches("^[A-Za-z0-9+/]+=*$", text);
        Assert.Equal(["Zürich", "ä\"b"], Stored(decrypt: true));
        Assert.Equal("{\"x\": 1}", _data.Decrypt(_data.Encrypt("{\"x\": 1}")));
        Assert.Throws<FormatException>(() => _data.ReadJson<ExampleJSONData>(false, true, "plain-" + File) ?? throw new FormatException());

        Seed("plain");
        // Plain JSON contains characters that Base64 does not allow, so reading it as scrambled
        // must surface as a FormatException and not pass for an empty list.
        Assert.Throws<FormatException>(() => Stored(decrypt: true));
    }

    // The fixture above brings its own key word; the shipped asset and a bare service must have one too.
    [Fact]
    public void TheShippedServiceScramblesWithItsSevenLetterKeyWordAndABareOneRefuses()
    {
        var shipped = Assert.IsType<DataManager>(Mergefall.Platform.Assets.Assets.Load<DataManager>("ScriptableManagers/DataManager"));
        // Checks just the form of the shipped key word, seven ASCII letters, so the word itself
        // need not appear in the test.
        Assert.Matches("^[A-Za-z]{7}$", shipped.PASSWORD);
        Assert.Equal("{\"x\": 1}", shipped.Decrypt(shipped.Encrypt("{\"x\": 1}")));
        Assert.Throws<InvalidOperationException>(() => new DataManager().Encrypt("{}"));
    }

    [Fact]
    public void FileNamesComeFromTheNameOrTheRecordTypesFullName()
    {
        _data.WriteJson(new List<GameData> { new() }, false, false, false, "");
        _data.WriteJson(Item("a"), false, false, false, "");
        // One record type yields a bare file name and the other a name with its namespace in
        // front. Afterwards dataPath holds the path of the file written last.
        Assert.Equal(["GameData.json", "Mergefall.Game.Services.ExampleJSONData.json"], _folder.Files());
        Assert.Equal(_folder.File("Mergefall.Game.Services.ExampleJSONData.json"), _data.dataPath);
    }
}
