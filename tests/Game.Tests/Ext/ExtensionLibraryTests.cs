/*
 * Pins down the small extension helpers for collections, numbers, strings, log markup and scene
 * objects. The theories run one row per edge case, and each row opens with a label that the method
 * discards. Except for the scene-object test, which needs a headless host, these are plain calls
 * with no shared state, so the tests can run in any order.
 */
using Mergefall.Game.Ext;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Ext;

public sealed class ExtensionLibraryTests
{
    /// <summary>
    /// An absent key gives -1, as with list searches. The positions rest on a dictionary without
    /// removals enumerating in insertion order.
    /// </summary>
    [Theory]
    [InlineData("first key", "a", 0)]
    [InlineData("last key", "c", 2)]
    [InlineData("absent key", "z", -1)]
    public void DictionaryIndexOfFollowsTheEnumerationOrder(string name, string key, int expected)
    {
        _ = name;
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(expected, dictionary.IndexOf(key));
    }

    [Theory]
    [InlineData("above reversed bounds", 12f, 10f, 0f, 10f)]
    [InlineData("inside reversed bounds", 5f, 10f, 0f, 5f)]
    [InlineData("below reversed bounds", -3f, 10f, 0f, 0f)]
    [InlineData("above ordered bounds", 12f, 0f, 10f, 10f)]
    public void FloatClampIgnoresTheOrderOfItsBounds(string name, float value, float min, float max, float expected)
    {
        _ = name;
        // Clamp writes its result back into the variable it is called on, so the assertion reads
        // value itself. With bounds 10 and 0, 12 becomes 10 and -3 becomes 0.
        value.Clamp(min, max);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Digits are joined across gaps and the sign is dropped, so "a1b2c3" gives 123. 99999999999
    /// exceeds int.MaxValue (2147483647) and gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("no digits", "Level", 0)]
    [InlineData("minus sign ignored", "Level-3", 3)]
    [InlineData("scattered digits joined", "a1b2c3", 123)]
    [InlineData("too large to fit", "99999999999", 0)]
    [InlineData("empty", "", 0)]
    public void StringNumericPartJoinsTheDigits(string name, string text, int expected)
    {
        _ = name;
        Assert.Equal(expected, text.GetNumericPart());
    }

    [Theory]
    [InlineData("missing", null, false)]
    [InlineData("empty", "", true)]
    [InlineData("blank", " ", false)]
    public void SubstringIsEmptyOnlyForTheEmptyString(string name, string? text, bool expected)
    {
        _ = name;
        // The row with null works because an extension method can be called on a null reference;
        // null counts as not empty.
        Assert.Equal(expected, text.isEmpty());
    }

    [Fact]
    public void FindWithoutAMatchGivesARecordWithMissingReferences()
    {
        var found = HelpfulExt.Find([new Entry("a")], e => e.Name == "z");
        Assert.Null(found.Name);
        Assert.Equal("b", ArrayExt.Find([new Entry("a"), new Entry("b")], e => e.Name == "b").Name);
    }

    [Fact]
    public void ContainsAndAnyAcceptAMissingList()
    {
        // The predicate accepts everything, so false can only come from the missing list. The type
        // argument is explicit because null offers nothing to infer it from.
        Assert.False(HelpfulExt.Contains<int>(null, _ => true));
        Assert.False(((IList<int>?)null).Any(_ => true));
        Assert.True(((IList<int>)[1, 2]).Any(x => x == 2));
    }

    [Fact]
    public void RemapIsLinearAndUnclamped()
    {
        // Halfway checks by hand: (1.5 - 1) / (3 - 1) * 100 = 25, and 4 lies past the range,
        // giving 150. A source range of zero width divides 0 by 0, hence NaN.
        Assert.Equal(25f, 1.5f.Remap(1f, 3f, 0f, 100f));
        Assert.Equal(150f, 4f.Remap(1f, 3f, 0f, 100f));
        Assert.True(float.IsNaN(1f.Remap(1f, 1f, 0f, 1f)));
    }

    [Fact]
    public void AsciiValueSumsTheCodeUnits() => Assert.Equal('A' + 'b', "Ab".GetASCIIValue());

    /// <summary>
    /// Colour is applied first, so its tags end up inside the style tags. A style outside the enum
    /// replaces the whole text with "Style Error".
    /// </summary>
    [Theory]
    [InlineData("original colour, normal", Colors.original, Style.Normal, "hi")]
    [InlineData("red, bold", Colors.red, Style.Bold, "<b><color=red>hi</color></b>")]
    [InlineData("LightGreen, italics", Colors.LightGreen, Style.Italics, "<i><color=LightGreen>hi</color></i>")]
    [InlineData("unknown style", Colors.blue, (Style)7, "Style Error")]
    public void LogComposesColourInsideStyle(string name, Colors color, Style style, string expected)
    {
        _ = name;
        Assert.Equal(expected, Log.StrStyled(Log.StrColored("hi", color), style));
    }

    [Fact]
    public void SceneObjectHelpersSetParentsAndActiveFlags()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new(5, 0, 0);
        var child = new SceneObject("child");
        var marker = parent.AddComponent<Marker>();

        child.SetParent(marker);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The parent stands at x = 5, yet the child still reads zero: attaching must not shift it
        // by the parent's offset.
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.Position);
        child.SetParent(null);
        Assert.Null(child.Transform.Parent);

        HelpfulExt.SetActiveElements([parent, child], false);
        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveSelf);
    }

    /// <summary>
    /// Must stay a value type: a failed Find then yields a default Entry whose Name can be read as
    /// null, where a class would give a null reference.
    /// </summary>
    private readonly record struct Entry(string Name);

    private sealed class Marker : Component
    {
    }
}
