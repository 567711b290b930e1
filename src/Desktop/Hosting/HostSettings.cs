using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Hosting;

/// <summary>Everything the command line decides for one run of the host.</summary>
internal sealed class HostSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The scene to load first, by index or name; null for the game's own first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Seconds to run in headless mode; null runs until the game asks to quit.</summary>
    public double? Seconds { get; init; }

    /// <summary>Where to write a PNG of the window when <see cref="QuitAfter"/> is reached.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Real seconds after the first frame at which the window closes (and the screenshot is taken).</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Opens the window hidden: it renders and screenshots, but gets no input.</summary>
    public bool Hidden { get; init; }

    /// <summary>Smooths edges with 4x multisampling (costs frame time on software rendering).</summary>
    public bool Msaa { get; init; }

    /// <summary>Runs the host's demonstration scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Draws as fast as possible instead of 60 frames a second (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Where a headless bot run writes its balance report (CSV and chart); null writes none.</summary>
    public string? BalanceReportFolder { get; init; }

    /// <summary>The language the game plays in, instead of the system's; null keeps the system's.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>When set, every frame advances by this many seconds instead of the measured time (benchmarks).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>The virtual device the window stands for: its dpi and safe area.</summary>
    public DeviceKind Device { get; init; }

    /// <summary>The embedded backend's ad fill share for every format; null keeps its default.</summary>
    public double? AdFill { get; init; }

    public LaunchSettings Launch { get; init; } = new();
}
