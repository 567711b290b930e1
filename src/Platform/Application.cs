using System.Reflection;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform;

/// <summary>
/// Facts about the running application for game code: frame rate, device language, platform, version, data
/// folder, focus, quitting and opening addresses. Per-world facts come from the current world's
/// <see cref="ApplicationState"/>.
/// </summary>
public static class Application
{
    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is current.");

    private static ApplicationState State => CurrentWorld.GetSystem<ApplicationState>();

    /// <summary>Frames a second the game asks the host for (the world clock's setting); -1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => CurrentWorld.Clock.TargetFrameRate;
        set => CurrentWorld.Clock.TargetFrameRate = value;
    }

    public static SystemLanguage SystemLanguage => State.SystemLanguage;

    /// <summary>"Windows", "Linux" or "macOS".</summary>
    public static string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    /// <summary>Always false here: the game runs on the desktop.</summary>
    public static bool IsMobilePlatform => false;

    /// <summary>The game's version; the host may set it, else the entry assembly's version.</summary>
    public static string Version { get; set; } = EntryVersion();

    /// <summary>The current world's data folder.</summary>
    public static string PersistentDataPath => CurrentWorld.GetSystem<DataFolder>().FolderPath;

    public static bool IsFocused => State.IsFocused;

    /// <summary>True once game code asked the host to close.</summary>
    public static bool IsQuitRequested => CurrentWorld.QuitRequested;

    /// <summary>Raised with the new state when the window gains or loses focus.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }

    /// <summary>Raised when the host is about to shut the game down.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>Opens an http or https address through the host; anything else is logged and refused (false).</summary>
    public static bool OpenUrl(string? url) => State.OpenUrl(url);

    /// <summary>Asks the host to close the game at the end of the frame.</summary>
    public static void Quit() => CurrentWorld.RequestQuit();

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
