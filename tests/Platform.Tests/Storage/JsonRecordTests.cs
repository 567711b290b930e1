/*
 * Pins down the JSON text that JsonRecord writes and how forgivingly it reads. The nested types
 * are sample records whose field names, order and default values appear in the expected results,
 * so changing one can break several tests. The tests compare exact output, values after a round
 * trip, or the list of problems that FromJson fills when given one. Bad values inside an object
 * are skipped and noted, while malformed text or a root that isn't an object throws.
 */
using System.Numerics;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests.Storage;

public sealed class JsonRecordTests
{
    public enum Kind
    {
        None,
        Brick,
        /// <summary>
        /// The gap makes the stored value 5 differ from the position 2, so a test can tell which
        /// one is written.
        /// </summary>
        Ball = 5,
    }

    public sealed class PlayerState
    {
        public int level;
        public float timeElapsed;
        public string playerName = "";
    }

    public struct Cell
    {
        public int x;
        public int y;
    }

    public sealed class Piece
    {
        /// <summary>
        /// Deliberately not the zero value: a missing or null piece that reads as Brick shows that
        /// the initializer ran, where a zeroed record would give None.
        /// </summary>
        public Kind kind = Kind.Brick;
        public Cell cell;
        public List<int> values = [];
    }

    /// <summary>
    /// Combines scalars, enums, structs, nested records, lists, arrays, a vector and a color, so
    /// one round trip covers them together.
    /// </summary>
    public sealed class Board
    {
        public string title = "untitled";
        public bool open;
        public long big;
        public double precise;
        public Kind kind;
        public Kind[] kinds = [];
        public Cell origin;
        public Piece main = new();
        public List<Piece> pieces = [];
        public Piece[] spare = [];
        public float[] weights = [];
        public Vector3 position;
        public Color tint;
    }

    public class Base
    {
        public int first = 1;
    }

    public sealed class Derived : Base
    {
        public int second = 2;
    }

    /// <summary>
    /// Every member except kept fails some condition for being stored: constant, static, read-only,
    /// marked NonSerialized, private, a property, or of an unsupported type such as a dictionary or
    /// a nested list.
    /// </summary>
    public sealed class Skips
    {
        public const int Constant = 1;
        public static int Shared = 2;
        public readonly int Fixed = 3;
        [NonSerialized]
        public int Hidden = 4;
        private int _private = 5;
        public int Property { get; set; } = 6;
        public Dictionary<string, int> table = new() { ["a"] = 1 };
        public List<List<int>> nested = [[1]];
        public int[][] jagged = [[1]];
        public int[,] grid = new int[1, 1];
        public Action? callback;
        public int kept = 7;

        public int Private => _private;
    }

    /// <summary>
    /// Refers to its own type. As a null record is written out as a default one, even a single Loop
    /// would nest without end if there were no depth limit.
    /// </summary>
    public sealed class Loop
    {
        public int value;
        public Loop? next;
    }

    public sealed class WithNulls
    {
        public string? text;
        public Piece? piece;
        public List<int>? list;
        public Piece[]? array;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrder() =>
        Assert.Equal(
            "{\"level\":1,\"timeElapsed\":47.5,\"playerName\":\"Dr Charles Francis\"}",
            JsonRecord.ToJson(new PlayerState { level = 1, timeElapsed = 47.5f, playerName = "Dr Charles Francis" }));

    [Fact]
    public void PrettyPrintIndentsByFourWithASpaceAfterTheColon()
    {
        var piece = new Piece { kind = Kind.Ball, cell = new Cell { x = 1, y = 2 } };
        // A raw string takes the line endings of the source file, so they are normalized to the
        // "\n" that the writer uses. An empty list stays on one line even in pretty form.
        Assert.Equal(
            """
            {
                "kind": 5,
                "cell": {
                    "x": 1,
                    "y": 2
                },
                "values": []
            }
            """.ReplaceLineEndings("\n"),
            JsonRecord.ToJson(piece, prettyPrint: true));
    }

    [Fact]
    public void NestedRecordsEnumsListsAndArraysRoundTrip()
    {
        var board = new Board
        {
            title = "Level \"3\" ü",
            open = true,
            big = long.MaxValue,
            precise = 0.1,
            kind = Kind.Ball,
            kinds = [Kind.Ball, Kind.None],
            origin = new Cell { x = -1, y = 9 },
            main = new Piece { kind = Kind.None, values = [1, 2] },
            pieces = [new Piece { cell = new Cell { x = 3 } }, new Piece { kind = Kind.Ball }],
            spare = [new Piece { values = [7] }],
            weights = [0.1f, 1e-7f, float.MaxValue, -0.5f],
            position = new Vector3(1.5f, -2f, 0.25f),
            tint = new Color(0.2f, 0.4f, 0.6f, 0.8f),
        };

        var json = JsonRecord.ToJson(board);
        var back = JsonRecord.FromJson<Board>(json);

        // Comparing the two texts covers every written field at once. The checks below add what
        // equal texts can't show, such as a value lost in both directions.
        Assert.Equal(json, JsonRecord.ToJson(back));
        Assert.Equal(board.title, back.title);
        Assert.True(back.open);
        // The largest long has no exact double form, which makes it a demanding value for the
        // number reader.
        Assert.Equal(long.MaxValue, back.big);
        Assert.Equal(0.1, back.precise);
        Assert.Equal(Kind.Ball, back.kind);
        Assert.Equal([Kind.Ball, Kind.None], back.kinds);
        Assert.Equal(9, back.origin.y);
        Assert.Equal([1, 2], back.main.values);
        Assert.Equal(3, back.pieces[0].cell.x);
        Assert.Equal(Kind.Ball, back.pieces[1].kind);
        Assert.Equal([7], back.spare[0].values);
        Assert.Equal(board.weights, back.weights);
        Assert.Equal(board.position, back.position);
        Assert.Equal(board.tint, back.tint);
        // Enums are stored by number, so renaming a member keeps old files readable but
        // renumbering one does not.
        Assert.Contains("\"kind\":5", json);
    }

    /// <summary>
    /// NaN and infinity have no JSON number form, so writer and reader must agree on another one.
    /// Assert.Equal treats NaN as equal to NaN, so that row needs no special check.
    /// </summary>
    [Theory]
    [InlineData("a tenth", 0.1f)]
    [InlineData("tiny", 1e-7f)]
    [InlineData("largest", float.MaxValue)]
    [InlineData("smallest normal", 1.17549435E-38f)]
    [InlineData("not a number", float.NaN)]
    [InlineData("infinity", float.PositiveInfinity)]
    public void FloatsRoundTripExactly(string name, float value)
    {
        _ = name;
        var back = JsonRecord.FromJson<PlayerState>(JsonRecord.ToJson(new PlayerState { timeElapsed = value }));
        Assert.Equal(value, back.timeElapsed);
    }

    [Fact]
    public void BaseClassFieldsComeFirst() =>
        Assert.Equal("{\"first\":1,\"second\":2}", JsonRecord.ToJson(new Derived()));

    [Fact]
    public void SkipsWhatIsNotAPublicWritableFieldOfASupportedType()
    {
        Assert.Equal("{\"kept\":7}", JsonRecord.ToJson(new Skips()));

        // Names members that the writer skips, to show that the reader skips them as well. The
        // change of kept from 7 to 70 proves that the text was really read.
        var read = JsonRecord.FromJson<Skips>("{\"Hidden\":40,\"Property\":60,\"Fixed\":30,\"table\":{\"b\":2},\"kept\":70}");
        Assert.Equal(4, read.Hidden);
        Assert.Equal(6, read.Property);
        Assert.Equal(3, read.Fixed);
        Assert.Equal(1, read.table["a"]);
        Assert.Equal(70, read.kept);
    }

    [Fact]
    public void MissingFieldsKeepTheirDefaultsAndUnknownFieldsAreIgnored()
    {
        var read = JsonRecord.FromJson<Board>(
            "{\"unknown\":{\"deep\":[1,{\"x\":2}]},\"open\":true,\"main\":{\"cell\":{\"y\":4},\"extra\":1},\"kind\":\"wrong type\"}");

        Assert.Equal("untitled", read.title);
        Assert.True(read.open);
        // "wrong type" is no member name of Kind, so the field keeps its default and reading goes
        // on.
        Assert.Equal(Kind.None, read.kind);
        // main is given only in part, so its kind still comes from Piece's initializer.
        Assert.Equal(Kind.Brick, read.main.kind);
        Assert.Equal(4, read.main.cell.y);
        Assert.Empty(read.pieces);
    }

    [Fact]
    public void NullsAreWrittenAsEmptyValues()
    {
        var json = JsonRecord.ToJson(new WithNulls());
        // The null piece is written as a default Piece, hence kind 1 (Brick) and not 0.
        Assert.Equal("{\"text\":\"\",\"piece\":{\"kind\":1,\"cell\":{\"x\":0,\"y\":0},\"values\":[]},\"list\":[],\"array\":[]}", json);

        // An explicit null reads back as an empty value too, so these fields are not null
        // afterwards.
        var read = JsonRecord.FromJson<WithNulls>("{\"text\":null,\"piece\":null,\"list\":null}");
        Assert.Equal("", read.text);
        Assert.Equal(Kind.Brick, read.piece!.kind);
        Assert.Empty(read.list!);
    }

    [Fact]
    public void OverwriteChangesOnlyTheNamedFields()
    {
        var state = new PlayerState { level = 3, playerName = "kept" };
        // Fills the existing object in place; level and playerName aren't in the text and must
        // keep their values.
        JsonRecord.FromJsonOverwrite("{\"timeElapsed\":2.5}", state);
        Assert.Equal(3, state.level);
        Assert.Equal(2.5f, state.timeElapsed);
        Assert.Equal("kept", state.playerName);
    }

    [Fact]
    public void NumbersAreReadIntoTheFieldsType()
    {
        // Without a problem list, 3.9 loses its fraction and becomes 3 and is not rounded to 4.
        // Enums are accepted by number or by name, even mixed in one array.
        var read = JsonRecord.FromJson<Board>("{\"big\":3.9,\"precise\":2,\"kind\":\"Ball\",\"kinds\":[1,\"Ball\"]}");
        Assert.Equal(3, read.big);
        Assert.Equal(2.0, read.precise);
        Assert.Equal(Kind.Ball, read.kind);
        Assert.Equal([Kind.Brick, Kind.Ball], read.kinds);
    }

    [Fact]
    public void SelfReferencingRecordsStopAtTheDepthLimit()
    {
        var json = JsonRecord.ToJson(new Loop { value = 1 });
        // Splitting gives one part more than there are matches, so subtracting 1 counts the "next"
        // keys, one for each level down to the limit.
        Assert.Equal(JsonRecord.MaxDepth, json.Split("\"next\"").Length - 1);
        Assert.Equal(1, JsonRecord.FromJson<Loop>(json).value);
    }

    [Theory]
    [InlineData("array", "[1,2]")]
    [InlineData("null", "null")]
    [InlineData("number", "5")]
    [InlineData("empty", "")]
    public void ReadingSomethingOtherThanAnObjectThrows(string name, string json)
    {
        _ = name;
        var e = Assert.Throws<ArgumentException>(() => JsonRecord.FromJson<PlayerState>(json));
        // Only the start is compared because ArgumentException may append the parameter name to
        // its message.
        Assert.StartsWith("JSON must represent an object type.", e.Message);
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a parser exception of another type must not escape
    /// from FromJson.
    /// </summary>
    [Fact]
    public void MalformedJsonThrowsAnArgumentException() =>
        Assert.Throws<ArgumentException>(() => JsonRecord.FromJson<PlayerState>("{\"level\":"));

    [Theory]
    [InlineData("array", new[] { 1, 2 })]
    [InlineData("number", 5)]
    [InlineData("text", "abc")]
    public void NonRecordsAreWrittenAsAnEmptyObject(string name, object value)
    {
        _ = name;
        Assert.Equal("{}", JsonRecord.ToJson(value));
    }

    /// <summary>
    /// Each row holds a case name, the JSON, and the start of the expected problem. Problems begin
    /// with a path: dots join fields and brackets hold zero-based indexes, so main.values[1] is the
    /// 2.5 in [1, 2.5]. The title follows the bad value in each text, which shows that reading
    /// continued past it.
    /// </summary>
    public static TheoryData<string, string, string> PartReads => new()
    {
        { "record as a bool", "{\"main\": true, \"title\": \"kept\"}", "main expected an object" },
        { "list as a number", "{\"pieces\": 5, \"title\": \"kept\"}", "pieces expected an array" },
        { "element of the wrong type", "{\"pieces\": [{}, 3], \"title\": \"kept\"}", "pieces[1] expected an object" },
        { "int out of range", "{\"main\": {\"cell\": {\"x\": 1e999}}, \"title\": \"kept\"}", "main.cell.x expected a whole number" },
        { "int not whole", "{\"main\": {\"values\": [1, 2.5]}, \"title\": \"kept\"}", "main.values[1] is not a whole number" },
        { "float not finite", "{\"weights\": [1e999], \"title\": \"kept\"}", "weights[0] expected a finite number" },
        { "unknown key", "{\"colour\": 1, \"title\": \"kept\"}", "colour is not a field" },
        { "null record in a list", "{\"pieces\": [{}, null], \"title\": \"kept\"}", "pieces[1] is null" },
    };

    [Theory]
    [MemberData(nameof(PartReads))]
    public void EveryValueNotReadAsWrittenIsNotedAndTheRestIsKept(string name, string json, string problem)
    {
        _ = name;
        var problems = new List<string>();
        var board = JsonRecord.FromJson<Board>(json, null, problems);

        Assert.Equal("kept", board.title);
        // One bad value must give exactly one line, with no further notes from the records around
        // it.
        var line = Assert.Single(problems);
        Assert.StartsWith(problem, line);
    }

    [Fact]
    public void AFileWrittenByTheRecordWriterReadsWithoutProblems()
    {
        // NaN and the largest long are the likeliest to be noted by mistake, since one needs a
        // special form and the other sits at the edge of its range.
        var board = new Board { title = "t", pieces = [new Piece { values = [1, 2] }], weights = [float.NaN, 0.5f], big = long.MaxValue };
        var problems = new List<string>();
        JsonRecord.FromJson<Board>(JsonRecord.ToJson(board, prettyPrint: true), null, problems);
        Assert.Empty(problems);
    }
}
