/*
 * Drives the operator page in headless Chromium against a backend started for the test on its own
 * data folder, then checks the effect from the game's side. xUnit awaits InitializeAsync before
 * the test and DisposeAsync after it, so the test body can count on a started backend. GameRequest
 * asks for the time once before the switch is flipped and once after, and only the second request
 * may fail to connect.
 */
using Mergefall.Platform;
using Mergefall.Platform.Web;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Mergefall.Backend.Tests;

/// <summary>
/// The operator page in a real browser: headless Chromium (the system's own, found on the PATH) loads the
/// page, flips the outage switch through the form, and a game-side request then finds the server unreachable.
/// </summary>
public sealed class OperatorPageBrowserTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-backend-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until InitializeAsync has run; the constructor can't await the start.
    /// </summary>
    private EmbeddedBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await EmbeddedBackend.StartAsync(_folder);

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        // Pooled SQLite connections can keep the database file open after the backend is gone,
        // which would make the delete below fail on systems that lock open files. The pools belong
        // to the whole process, not to this test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static string FindChromium()
    {
        // Folders are searched in PATH order and the three names within each, so a google-chrome
        // in an earlier folder wins over a chromium in a later one.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            foreach (var name in new[] { "chromium", "chromium-browser", "google-chrome" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        throw new InvalidOperationException("No Chromium on the PATH: the operator page test needs one (Debian: apt-get install chromium).");
    }

    private static WebResult GameRequest(string url)
    {
        using var world = new World();
        WebResult? result = null;
        world.GetSystem<WebRequests>().Get(url, r => result = r, timeout: TimeSpan.FromSeconds(5));
        // Ten seconds of real time is twice the request's own timeout, so a request that times out
        // can still report a WebResult before this loop gives up and throws.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < deadline)
        {
            world.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        return result ?? throw new TimeoutException();
    }

    [Fact]
    public async Task A_switch_flipped_on_the_page_reaches_the_game()
    {
        // The request must connect first, or the failure expected at the end would prove nothing
        // about the switch.
        Assert.True(GameRequest(new Uri(_backend.Address, "time").AbsoluteUri).Connected);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = FindChromium(), Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1000, Height = 1300 } });

        await page.GotoAsync(_backend.Address.AbsoluteUri);
        Assert.Equal("Mergefall backend", await page.TitleAsync());
        var form = page.Locator("#switches");
        await form.Locator("input[name=token]").FillAsync(File.ReadAllText(Path.Combine(_folder, OperatorToken.FileName)).Trim());
        await form.Locator("input[name=outage]").CheckAsync();
        await form.Locator("button[type=submit]").ClickAsync();
        // The form's answer redirects here; waiting for that address makes sure the post was
        // handled before the state is checked.
        await page.WaitForURLAsync("**/?saved=switches");

        Assert.Contains("outage", await page.Locator(".on").InnerTextAsync(), StringComparison.Ordinal);
        // Lies outside the test's folder under a fixed name, so it survives the cleanup and the
        // next run overwrites it.
        var shot = Path.Combine(Path.GetTempPath(), "mergefall-operator-page.png");
        await page.ScreenshotAsync(new() { Path = shot, FullPage = true });
        output.WriteLine("Operator page after the switch: " + shot);
        Assert.False(GameRequest(new Uri(_backend.Address, "time").AbsoluteUri).Connected);
    }
}
