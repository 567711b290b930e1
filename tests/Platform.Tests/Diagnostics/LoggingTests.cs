/*
 * Starts and stops the process-wide log against a temporary folder and reads back the files it
 * leaves. Each test stops the log before it reads, and Dispose stops it again before the folder
 * goes, so a failed test does not leave it running there.
 */
namespace Mergefall.Platform.Tests.Diagnostics;

public sealed class LoggingTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        Logging.Stop();
        _dir.Dispose();
    }

    [Fact]
    public void TheLogFileGetsTheLinesFromBeforeAndAfterItOpened()
    {
        // The GUID tells this test's lines from others in the shared log.
        var before = "before start " + Guid.NewGuid();
        var after = "after start " + Guid.NewGuid();
        Debug.LogWarning(before);

        Logging.Start(_dir.Path);
        Debug.LogError(after);
        Logging.Stop();

        var text = File.ReadAllText(_dir.File(Logging.FileName));
        Assert.Contains("[warning] " + before, text);
        Assert.Contains("[error] " + after, text);
        Assert.True(text.IndexOf(before, StringComparison.Ordinal) < text.IndexOf(after, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOversizedLogIsRotatedAtStart()
    {
        // One character over the limit, which is the smallest size that must rotate.
        var old = _dir.Write(Logging.FileName, new string('x', (int)Logging.MaxBytes + 1));

        Logging.Start(_dir.Path);
        Logging.Stop();

        Assert.Equal(Logging.MaxBytes + 1, new FileInfo(_dir.File("log.1.txt")).Length);
        // The old path now names the fresh log, so none of the filler may remain in it.
        Assert.DoesNotContain(new string('x', 100), File.ReadAllText(old));
    }
}
