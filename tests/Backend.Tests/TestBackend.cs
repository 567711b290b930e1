/*
 * Hosts the real backend program in memory for the tests, pointed at a data folder through the
 * "data" setting. The host starts lazily, on the first CreateClient or use of Services, and files
 * such as the token exist only after that. Disposing stops the host first and then removes the
 * folder, unless the caller supplied it.
 */
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Mergefall.Backend.Tests;

/// <summary>A backend in memory with its own data folder, deleted at the end.</summary>
internal sealed class TestBackend : WebApplicationFactory<Program>
{
    private readonly Dictionary<string, string> _settings;

    public TestBackend(string? folder = null, params (string Key, string Value)[] settings)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "mergefall-backend-tests", Guid.NewGuid().ToString("N"));
        OwnsFolder = folder == null;
        // A setting given twice throws here, as ToDictionary refuses duplicate keys.
        _settings = settings.ToDictionary(s => s.Key, s => s.Value);
    }

    public string Folder { get; }

    private bool OwnsFolder { get; }

    public string Token => File.ReadAllText(Path.Combine(Folder, OperatorToken.FileName)).Trim();

    public T Get<T>() where T : notnull => (T)Services.GetService(typeof(T))!;

    /// <summary>A JSON request to an operator endpoint, with the token unless told otherwise.</summary>
    public Task<HttpResponseMessage> Operator(HttpClient client, string path, string json, string? token = "")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token != null)
        {
            // The token has three meanings: null sends no header, an empty string sends the real
            // token read from the folder, and other text is sent as it is.
            request.Headers.Add(OperatorToken.HeaderName, token.Length == 0 ? Token : token);
        }

        return client.SendAsync(request);
    }

    public static StringContent Json(string json) => new(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("data", Folder);
        // Applied after the folder, so a "data" entry among the settings would override it.
        foreach (var (key, value) in _settings)
        {
            builder.UseSetting(key, value);
        }
    }

    protected override void Dispose(bool disposing)
    {
        // The host must stop before the pools are cleared and the folder deleted, because it may
        // still be using the database.
        base.Dispose(disposing);
        if (disposing && OwnsFolder)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                // A file still in use, or a folder that was never created, raises an IOException,
                // which is ignored so that cleanup can't fail a test.
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
