/*
 * Checks how command-line options become host settings, and how mistakes in them are reported.
 * TryParse returns the settings, or null after writing messages to the given writer. Run adds the
 * exit code: it calls the runner it is handed only when the options are good, and otherwise
 * returns the usage code. The tests pass small lambdas as the runner, so no game is started.
 */
using Mergefall.Desktop.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

public sealed class DesktopCommandLineTests
{
    [Fact]
    public void NoOptionsGiveThePortraitWindowDefaults()
    {
        var s = DesktopCommandLine.TryParse([], TextWriter.Null)!;

        Assert.Equal((540, 960), (s.Width, s.Height));
        Assert.False(s.Launch.Headless);
        Assert.Null(s.ScreenshotPath);
        Assert.Null(s.QuitAfter);
        Assert.Null(s.Scene);
        Assert.Null(s.Launch.ServicesUrl);
    }

    [Fact]
    public void EveryOptionReachesTheSettings()
    {
        // The values differ from the defaults, so an option that was parsed but not passed on
        // would show.
        var s = DesktopCommandLine.TryParse(
        [
            "--data-dir", "/tmp/mf", "--width", "600", "--height", "1000", "--seed", "42", "--scene", "Main",
            "--services", "http://127.0.0.1:5000/", "--time-server", "https://time.example/", "--bot", "--hidden",
            "--screenshot", "out.png", "--quit-after", "2.5", "--language", "tr_TR",
        ], TextWriter.Null)!;

        Assert.Equal("/tmp/mf", s.Launch.DataDirectory);
        Assert.Equal((600, 1000), (s.Width, s.Height));
        Assert.Equal(42, s.Launch.Seed);
        Assert.Equal("Main", s.Scene);
        Assert.Equal(new Uri("http://127.0.0.1:5000/"), s.Launch.ServicesUrl);
        Assert.Equal(new Uri("https://time.example/"), s.Launch.TimeServerUrl);
        Assert.True(s.Launch.Bot);
        Assert.True(s.Hidden);
        Assert.Equal("out.png", s.ScreenshotPath);
        Assert.Equal(2.5, s.QuitAfter);
        Assert.Equal(Platform.SystemLanguage.Turkish, s.Language);
    }

    /// <summary>
    /// Without a screenshot QuitAfter stays null; asking for one fills in 1.0 unless --quit-after
    /// names a time.
    /// </summary>
    [Fact]
    public void AScreenshotWithoutATimeIsTakenAfterOneSecond() =>
        Assert.Equal(1.0, DesktopCommandLine.TryParse(["--screenshot", "a.png"], TextWriter.Null)!.QuitAfter);

    /// <summary>
    /// The report is accepted only together with --headless and --bot, which is why both are given
    /// here.
    /// </summary>
    [Fact]
    public void ABalanceReportNamesItsFolder() =>
        Assert.Equal("out", DesktopCommandLine.TryParse(["--headless", "--bot", "--balance-report", "out"], TextWriter.Null)!.BalanceReportFolder);

    [Fact]
    public void HeadlessRunsKeepTheirSeconds()
    {
        var s = DesktopCommandLine.TryParse(["--headless", "--seconds", "3"], TextWriter.Null)!;

        Assert.True(s.Launch.Headless);
        Assert.Equal(3.0, s.Seconds);
    }

    /// <summary>
    /// The last column is the option the message must name, which is not always the one typed:
    /// --seconds on its own is answered with the missing --headless.
    /// </summary>
    [Theory]
    [InlineData("width not a number", "--width wide", "--width")]
    [InlineData("width too small", "--width 3", "--width")]
    [InlineData("height too large", "--height 99999", "--height")]
    [InlineData("negative seconds", "--headless --seconds -1", "--seconds")]
    [InlineData("seconds without headless", "--seconds 2", "--headless")]
    [InlineData("quit-after not a number", "--quit-after soon", "--quit-after")]
    [InlineData("screenshot when headless", "--headless --screenshot a.png", "--screenshot")]
    [InlineData("services not http", "--services ftp://host/", "--services")]
    [InlineData("time server not an address", "--time-server nowhere", "--time-server")]
    [InlineData("language not a code", "--language klingon", "--language")]
    [InlineData("unknown option", "--fast", "--fast")]
    [InlineData("balance report without the bot", "--headless --balance-report out", "--balance-report")]
    [InlineData("balance report with a window", "--bot --balance-report out", "--balance-report")]
    [InlineData("unknown device", "--device watch", "--device")]
    public void BadOptionsAreRefusedWithAMessageNamingThem(string @case, string args, string named)
    {
        var error = new StringWriter();

        // Arguments are split at single spaces, so no value in the table may contain one.
        var s = DesktopCommandLine.TryParse(args.Split(' '), error);

        Assert.True(s == null, @case);
        Assert.Contains(named, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryParseReportsEachBadOptionOnce()
    {
        // The options outlive a parse: a check added again by each parse would report the fault once more each time.
        for (var i = 0; i < 3; i++)
        {
            var error = new StringWriter();
            // Two faults must give two lines in each round. If checks piled up, the second round
            // would already print more. The blank path is a separate array element, since
            // splitting a string would lose it.
            Assert.Null(DesktopCommandLine.TryParse(["--services", "ftp://host/", "--screenshot", " "], error));
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, lines.Length);
            Assert.Single(lines, l => l.Contains("--services", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each device brings its own size, and a named width or height replaces just that side,
    /// wherever it stands: a tablet is 720 by 960, and with --height 700 it becomes 720 by 700.
    /// </summary>
    [Theory]
    [InlineData("", "Phone", 540, 960)]
    [InlineData("--device tablet", "Tablet", 720, 960)]
    [InlineData("--device notch", "Notch", 450, 975)]
    [InlineData("--device notch --width 500", "Notch", 500, 975)]
    [InlineData("--height 700 --device tablet", "Tablet", 720, 700)]
    public void TheDeviceGivesTheWindowSizeUnlessOneIsNamed(string args, string device, int width, int height)
    {
        // Splitting an empty string gives one empty argument; removing empty entries turns the
        // first case into no arguments at all.
        var s = DesktopCommandLine.TryParse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), TextWriter.Null)!;

        Assert.Equal(Enum.Parse<DeviceKind>(device), s.Device);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Theory]
    [InlineData("empty", "", "needs a folder path")]
    [InlineData("blank", "  ", "needs a folder path")]
    [InlineData("longer than a path may be", "5000 characters", "is too long (5000 characters)")]
    [InlineData("a folder name longer than a name may be", "one 300-character name", "is too long")]
    public void ADataFolderThatCannotBeAPathExitsWithTheUsageCodeAndOneClearLine(string @case, string folder, string message)
    {
        // Two cases are markers that expand to long paths. The first repeats ten characters 500
        // times, giving 5000. The second is only 305 characters in all, so it is the single name
        // of 300 that breaks the limit, not the length of the path.
        folder = folder switch
        {
            "5000 characters" => string.Concat(Enumerable.Repeat("/abcdefghi", 500)),
            "one 300-character name" => "/tmp/" + new string('n', 300),
            _ => folder,
        };
        var error = new StringWriter();

        // The runner would return 0, so the usage code can only come from the check of the folder.
        var code = DesktopCommandLine.Run(["--headless", "--data-dir", folder], _ => 0, error);

        Assert.Equal(DesktopCommandLine.UsageError, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("mergefall: --data-dir", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
        // One line for the fault and at most one more, which leaves no room for a stack trace.
        Assert.True(lines.Length <= 2, @case);
    }

    [Fact]
    public void RunReturnsTheUsageCodeWithoutRunningOnABadOption()
    {
        var ran = false;

        var code = DesktopCommandLine.Run(["--width", "x"], _ => { ran = true; return 0; }, TextWriter.Null);

        // The literal pins the number that scripts see; a comparison with the UsageError constant
        // would still pass if its value changed.
        Assert.Equal(2, code);
        Assert.False(ran);
    }

    /// <summary>
    /// Seven is neither success nor the usage code, so it can only have come from the runner.
    /// </summary>
    [Fact]
    public void RunPassesTheRunnersExitCodeThrough() =>
        Assert.Equal(7, DesktopCommandLine.Run(["--headless"], _ => 7, TextWriter.Null));
}
