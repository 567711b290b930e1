/*
 * Checks the values and the cross-promotion list that the backend serves to the game. Each test
 * starts a TestBackend with a fresh folder, asks over HTTP and, where the values file matters,
 * reads or rewrites it on disk between requests. The file is created from defaults, a changed file
 * is picked up while the backend runs, and an unusable one gives way to the defaults without being
 * overwritten.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Mergefall.Backend.Tests;

public sealed class RemoteValuesTests
{
    /// <summary>
    /// The paths include the page and an address that does not exist, so a 404 must carry the date
    /// too.
    /// </summary>
    [Theory]
    [InlineData("/time")]
    [InlineData("/remote-config")]
    [InlineData("/CrossPromo/CrossPromos.json")]
    [InlineData("/")]
    [InlineData("/no-such-path")]
    public async Task Every_answer_carries_a_parseable_date_header(string path)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // The Date header holds whole seconds: an answer sent at 12:00:00.9 says 12:00:00, earlier
        // than the moment before the request. Two seconds of slack on both ends absorb that.
        var before = DateTimeOffset.UtcNow.AddSeconds(-2);

        using var response = await client.GetAsync(new Uri(path, UriKind.Relative));

        var date = response.Headers.Date;
        Assert.NotNull(date);
        Assert.InRange(date.Value, before, DateTimeOffset.UtcNow.AddSeconds(2));
    }

    [Fact]
    public async Task Values_come_from_a_file_created_from_the_defaults_in_key_order()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        using var doc = JsonDocument.Parse(await client.GetStringAsync(new Uri("/remote-config", UriKind.Relative)));

        // EnumerateObject yields properties in document order, so the first and last names show
        // that the order was kept.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal("rate_us_request", keys[0]);
        Assert.Equal("cross_promo_change_show_count", keys[^1]);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal("1", doc.RootElement.GetProperty("ball_price_multiplier").GetString());
        // The list address points back at the server that was asked.
        Assert.Equal("http://localhost/CrossPromo/CrossPromos.json", doc.RootElement.GetProperty("cross_promo_json_url").GetString());
        Assert.True(File.Exists(Path.Combine(backend.Folder, RemoteValuesFile.FileName)));
    }

    [Fact]
    public async Task The_etag_answers_304_until_the_file_changes()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        using var first = await client.GetAsync(new Uri("/remote-config", UriKind.Relative));
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);

        // Sending the tag back in If-None-Match asks for the body only if it has changed.
        using var again = new HttpRequestMessage(HttpMethod.Get, "/remote-config");
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        // Edited by hand: a number typed without quotes is served as its text.
        var path = Path.Combine(backend.Folder, RemoteValuesFile.FileName);
        File.WriteAllText(path, """{ "ball_price_multiplier": 1.5, "interstitial_active": false, "note": "x" }""");
        // Puts the write time five seconds ahead, so it differs from that of the first version
        // even when both writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        using var changedRequest = new HttpRequestMessage(HttpMethod.Get, "/remote-config");
        changedRequest.Headers.IfNoneMatch.Add(etag);
        using var changed = await client.SendAsync(changedRequest);

        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(etag, changed.Headers.ETag);
        // The exact body shows three rules: the number and the boolean become text, the file's key
        // order is kept, and defaults missing from the file are not added back.
        Assert.Equal("""{"ball_price_multiplier":"1.5","interstitial_active":"false","note":"x"}""", await changed.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON whose root is not an object, and an object with a
    /// value that is not a simple one.
    /// </summary>
    [Theory]
    [InlineData("broken json", "{ \"ball_price_multiplier\": ")]
    [InlineData("an array", "[1, 2]")]
    [InlineData("a nested object", "{ \"a\": { \"b\": \"c\" } }")]
    public async Task A_broken_file_serves_the_defaults_and_is_left_as_it_is(string caseName, string content)
    {
        Assert.NotNull(caseName);
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        var path = Path.Combine(backend.Folder, RemoteValuesFile.FileName);
        // The client has to be created first: that starts the backend, and this write needs the
        // data folder to exist.
        File.WriteAllText(path, content);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));

        using var doc = JsonDocument.Parse(await client.GetStringAsync(new Uri("/remote-config", UriKind.Relative)));

        Assert.Equal("70", doc.RootElement.GetProperty("interstitial_time").GetString());
        // The content must be unchanged, so that someone who made a typing mistake can still
        // correct the file.
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public async Task The_cross_promotion_list_names_our_games_with_clips_and_icons_on_this_server()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();

        using var response = await client.GetAsync(new Uri("/CrossPromo/CrossPromos.json", UriKind.Relative));

        // The comparison includes parameters, so an added charset would fail here.
        Assert.Equal(new MediaTypeHeaderValue("application/json"), response.Content.Headers.ContentType);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var games = doc.RootElement.GetProperty("games");
        Assert.Equal(3, games.GetArrayLength());
        foreach (var game in games.EnumerateArray())
        {
            Assert.StartsWith("https://", game.GetProperty("playStoreLink").GetString(), StringComparison.Ordinal);
            foreach (var key in new[] { "videoURL", "iconURL" })
            {
                var address = new Uri(game.GetProperty(key).GetString()!);
                // The placeholder must have been replaced by the server's address.
                Assert.DoesNotContain("{self}", address.OriginalString, StringComparison.Ordinal);
                // The list gives absolute addresses, but the backend runs in memory; only the path
                // and query are sent, through the same client.
                using var picture = await client.GetAsync(new Uri(address.PathAndQuery, UriKind.Relative));
                var bytes = await picture.Content.ReadAsByteArrayAsync();
                Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
                Assert.True(Platform.UI.Picture.TryDecode(bytes, out var decoded, out var problem), problem);
                // The width must be a whole multiple of the height: 128 by 128 and 1024 by 128
                // pass, while 300 by 128 leaves 44.
                Assert.Equal(0, decoded!.Width % decoded.Height);
            }
        }
    }
}
