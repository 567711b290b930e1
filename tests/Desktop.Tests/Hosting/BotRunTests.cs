/*
 * Runs the game headless inside the test process, with and without the bot, and counts the bot's
 * taps on the play button in the log. The constructor subscribes to the log event before the run,
 * and OnLog gathers the messages that the test reads afterwards.
 */
using Mergefall.Desktop.Hosting;
using Mergefall.Desktop.Tests.Support;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

/// <summary>The <c>--bot</c> switch on the headless host: the automatic player drives the real game.</summary>
[Collection(InProcessGame.Name)]
public sealed class BotRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-bot-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public BotRunTests() => Debug.MessageLogged += OnLog;

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and feed it the
        // messages of later tests.
        Debug.MessageLogged -= OnLog;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        // Messages may be logged from other threads, so the list is written and read under its
        // lock.
        lock (_log)
        {
            _log.Add(message);
        }
    }

    [Theory]
    [InlineData("with --bot the play button is tapped", true, 1)]
    [InlineData("without it nobody plays", false, 0)]
    public void AHeadlessRunWithTheBotStartsTheGame(string @case, bool bot, int taps)
    {
        var settings = new HostSettings { Seconds = 30, Launch = new LaunchSettings { Headless = true, Bot = bot, DataDirectory = _folder } };

        Assert.Equal(0, HostRunner.Run(settings));

        lock (_log)
        {
            // The count is exact: a second tap in the thirty seconds fails the bot's case just as
            // none would.
            Assert.True(taps == _log.Count(l => l == "Bot: tap the play button"), @case);
        }
    }
}
