using Mergefall.Desktop.Hosting;

namespace Mergefall.Desktop;

/// <summary>The <c>mergefall</c> executable: parses the command line and runs the window or the headless loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Enter();
        return DesktopCommandLine.Run(args, HostRunner.Run);
    }
}
