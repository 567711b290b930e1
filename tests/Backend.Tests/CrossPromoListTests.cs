/*
 * Drives the cross-promotion list from both ends: the operator form that saves it and the JSON
 * address that serves it to the game. Tests post through PostList, then compare the status with
 * the served JSON, the page or the file in the backend's folder.
 */
using System.Net;
using System.Text.Json;

namespace Mergefall.Backend.Tests;

/// <summary>The promoted-games list on the operator page: saved when the game can read it, refused otherwise.</summary>
public sealed class CrossPromoListTests
{
    /// <summary>
    /// Returns the response unchecked, because callers expect a redirect on success and an error
    /// status on refusal.
    /// </summary>
    private static Task<HttpResponseMessage> PostList(HttpClient client, string token, string list) =>
        client.PostAsync(new Uri("/operator/form/cross-promos", UriKind.Relative), new FormUrlEncodedContent([new("token", token), new("list", list)]));

    [Fact]
    public async Task A_saved_list_is_served_with_this_servers_address_and_shown_on_the_page_escaped()
    {
        using var backend = new TestBackend();
        // Redirects are not followed, so the answer to the save itself can be checked.
        using var client = backend.CreateClient(new() { AllowAutoRedirect = false });

        // {self} stands for the server's address and must be filled in when served. The tags in
        // the name test that the page escapes it.
        using var saved = await PostList(client, backend.Token, """{"games":[{"gameName":"<b>New</b>","videoURL":"{self}/CrossPromo/Clips/orbit-hop.png"}]}""");
        using var served = await client.GetAsync(new Uri("/CrossPromo/CrossPromos.json", UriKind.Relative));
        using var doc = JsonDocument.Parse(await served.Content.ReadAsStringAsync());
        var page = await client.GetStringAsync(new Uri("/?saved=cross-promos", UriKind.Relative));

        Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);
        var game = Assert.Single(doc.RootElement.GetProperty("games").EnumerateArray());
        Assert.Equal("http://localhost/CrossPromo/Clips/orbit-hop.png", game.GetProperty("videoURL").GetString());
        Assert.Contains("Cross-promotion list saved.", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>New", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// The wrong-token row has a valid list, so the token alone must cause its 403.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Refused => new()
    {
        { "wrong token", "{\"games\":[]}", HttpStatusCode.Forbidden },
        { "not JSON", "{\"games\":[", HttpStatusCode.BadRequest },
        { "no games array", "{\"list\":[]}", HttpStatusCode.BadRequest },
        { "a game with a number", "{\"games\":[{\"gameName\":1}]}", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_list_the_game_cannot_read_or_a_wrong_token_leaves_the_file_alone(string caseName, string list, HttpStatusCode status)
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient(new() { AllowAutoRedirect = false });
        var file = Path.Combine(backend.Folder, CrossPromoFile.FileName);
        // Read before the post, so the comparison below catches any write, even one that leaves
        // valid JSON.
        var before = File.ReadAllText(file);

        // The case name also picks the token: only the "wrong token" row sends a bad one.
        using var response = await PostList(client, caseName == "wrong token" ? "nope" : backend.Token, list);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public async Task A_broken_file_serves_the_built_in_list_until_mended()
    {
        using var backend = new TestBackend();
        using var client = backend.CreateClient();
        // Written straight to disk, past the checks of the form, while the backend is running.
        File.WriteAllText(Path.Combine(backend.Folder, CrossPromoFile.FileName), "{ broken");

        using var doc = JsonDocument.Parse(await client.GetStringAsync(new Uri("/CrossPromo/CrossPromos.json", UriKind.Relative)));

        // Compares counts only: as many games as the built-in list has.
        Assert.Equal(PromotedGames.All.Length, doc.RootElement.GetProperty("games").GetArrayLength());
    }
}
