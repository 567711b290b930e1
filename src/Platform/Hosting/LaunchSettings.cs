namespace Mergefall.Platform.Hosting;

/// <summary>
/// What the host was started with that the game may read: the data folder, the seed, the service
/// addresses and the switches. Null addresses mean "use the built-in services".
/// </summary>
public sealed class LaunchSettings
{
    /// <summary>The persistent data folder named on the command line, or null for the platform default.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    /// <summary>The publisher's web services (remote values, cross-promotion), or null for the embedded backend.</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>The time server asked for the online time, or null for the embedded backend.</summary>
    public Uri? TimeServerUrl { get; init; }

    /// <summary>True when an automatic player should drive the game.</summary>
    public bool Bot { get; init; }

    /// <summary>True when there is no window: nothing is drawn and no sound is played.</summary>
    public bool Headless { get; init; }
}
