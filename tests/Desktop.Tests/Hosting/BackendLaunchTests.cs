/*
 * Checks how BackendLaunch hands out an address at once while the backend behind it is still
 * starting, held back or unable to start. Each test begins a launch on a path under a root folder
 * of its own and sends plain HTTP requests to the address. Requests must wait while a start is
 * still possible, and be refused once it has failed.
 */
using System.Net;
using Mergefall.Desktop.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

public sealed class BackendLaunchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mergefall-launch-" + Guid.NewGuid().ToString("N"));

    public BackendLaunchTests() => Directory.CreateDirectory(_root);

    [Fact]
    public async Task ARequestSentBeforeTheBackendRunsIsAnsweredOnceItDoes()
    {
        using var launch = BackendLaunch.Begin(Path.Combine(_root, "backend"), []);
        var address = launch.Address;

        // Sent at once: the backend is still starting, and the request waits in the socket's queue.
        using var http = new HttpClient();
        using var answer = await http.GetAsync(new Uri(address!, "time"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.True(answer.Headers.Date.HasValue);
        Assert.Equal(address, launch.WaitUntilRunning()!.Address);
        Assert.True(File.Exists(Path.Combine(_root, "backend", "operator-token")));
    }

    [Fact]
    public async Task AHeldBackendAnswersOnlyOnceLetGoAndIsNeverStartedIfDisposedWhileHeld()
    {
        using var http = new HttpClient();
        using (var launch = BackendLaunch.Begin(Path.Combine(_root, "held"), [], held: true))
        {
            // Deliberately not awaited: the request has to be pending while the backend is held,
            // and is awaited after Proceed.
            var request = http.GetAsync(new Uri(launch.Address!, "time"));
            await Task.Delay(200);
            Assert.False(request.IsCompleted);

            launch.Proceed();
            using var answer = await request;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // Disposed by hand, not by a using, because the folder is checked after the disposal.
        var never = BackendLaunch.Begin(Path.Combine(_root, "never"), [], held: true);
        Assert.NotNull(never.Address);
        never.Dispose();
        Assert.False(Directory.Exists(Path.Combine(_root, "never")));
    }

    [Fact]
    public async Task ADataFolderThatCannotHoldTheBackendLeavesItRunningFromATemporaryOneAtTheSameAddress()
    {
        var blocked = Path.Combine(_root, "backend");
        // A file at this path keeps a directory of the same name from being created, which makes
        // the first choice of folder fail.
        await File.WriteAllTextAsync(blocked, "a file where the folder should be");

        using var launch = BackendLaunch.Begin(blocked, []);
        using var http = new HttpClient();
        using var answer = await http.GetAsync(new Uri(launch.Address!, "time"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(launch.Address, launch.WaitUntilRunning()!.Address);
    }

    [Fact]
    public async Task WhenNoFolderCanHoldTheBackendItsAddressRefusesRequestsInsteadOfLeavingThemWaiting()
    {
        var blocked = Path.Combine(_root, "backend");
        await File.WriteAllTextAsync(blocked, "a file where the folder should be");
        // Has to match the name BackendLaunch gives its temporary folder, process id included, or
        // the fallback would succeed.
        var temporary = Path.Combine(Path.GetTempPath(), "mergefall-backend-" + Environment.ProcessId);
        await File.WriteAllTextAsync(temporary, "and one where the temporary folder should be");
        try
        {
            using var launch = BackendLaunch.Begin(blocked, []);

            Assert.Null(launch.WaitUntilRunning());
            // A request left waiting would end after five seconds in a TaskCanceledException, so
            // the HttpRequestException expected below tells a refusal from a timeout.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(launch.Address!, "time")));
        }
        finally
        {
            // The path is shared by the whole process; left behind, the file would block the
            // fallback that the test above depends on.
            File.Delete(temporary);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
