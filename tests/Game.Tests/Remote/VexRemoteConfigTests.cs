/*
 * Checks how VexRemoteConfig fills its table from stored JSON and converts the texts to numbers.
 * Initialize parses the file into variables, and the Get methods read from there with a default
 * given by the caller. The instance is shared by the process, so each test starts and ends with an
 * empty table.
 */
using Mergefall.Game.Remote;
using Mergefall.Platform;

namespace Mergefall.Game.Tests.Remote;

public sealed class VexRemoteConfigTests : IDisposable
{
    private readonly VexRemoteConfig _config = VexRemoteConfig.Instance;

    public VexRemoteConfigTests() => _config.variables.Clear();

    public void Dispose() => _config.variables.Clear();

    [Theory]
    [InlineData("a plain number", "2.5", 2.5f)]
    [InlineData("not a number", "NaN", 9f)]
    [InlineData("infinity", "Infinity", 9f)]
    [InlineData("negative infinity", "-Infinity", 9f)]
    [InlineData("beyond the float range", "1e40", 9f)]
    [InlineData("the largest float", "3.4028235E+38", float.MaxValue)]
    public void Numbers_that_are_not_finite_or_out_of_range_give_the_default(string caseName, string text, float expected)
    {
        _config.variables["k"] = text;

        Assert.True(expected == _config.GetFloat("k", 9f), caseName);
        var asDouble = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        // The text "1e40" shows the two ranges: it overflows a float, so GetFloat gives 9, but it
        // is a finite double and GetDouble returns it.
        Assert.Equal(double.IsFinite(asDouble) ? asDouble : 9d, _config.GetDouble("k", 9d));
    }

    [Fact]
    public void The_stored_file_replaces_every_value_and_a_later_pair_wins()
    {
        // This key is absent from the file, so it must be gone after loading.
        _config.variables["old"] = "x";

        _config.Initialize("""
            { "tag": "NO_TAG", "remoteParams": [
                { "key": "interstitial_time", "value": "30" },
                { "key": "rate_us_link_drd", "value": "" },
                { "key": "interstitial_time", "value": "40" } ] }
            """);

        // Three pairs share two keys: 30 is stored first and 40 overwrites it.
        Assert.Equal(2, _config.variables.Count);
        Assert.Equal(40, _config.GetInt("interstitial_time", 70));
        // An empty text is a stored value, so it does not give way to the default.
        Assert.Equal("", _config.Get("rate_us_link_drd", "default"));
    }

    [Theory]
    [InlineData("broken JSON", "{ \"remoteParams\": [")]
    [InlineData("a JSON array", "[]")]
    [InlineData("no text", null)]
    public void An_unreadable_stored_file_is_logged_and_leaves_the_values_as_they_were(string caseName, string? text)
    {
        // A value stored beforehand shows whether a failed load clears the table.
        _config.variables["kept"] = "1";
        using var log = new LogLines();

        _config.Initialize(text);

        Assert.True(_config.Get("kept", "") == "1", caseName);
        Assert.NotEmpty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_pair_without_a_key_ends_the_list_and_keeps_the_pairs_before_it()
    {
        using var log = new LogLines();

        _config.Initialize("""{ "remoteParams": [ { "key": "a", "value": "1" }, { "value": "2" }, { "key": "c", "value": "3" } ] }""");

        // The second pair has no key, so reading stops there: a stays and the valid c is not
        // reached.
        Assert.Equal(["a"], _config.variables.Keys);
        Assert.NotEmpty(log.At(LogLevel.Error));
    }
}
