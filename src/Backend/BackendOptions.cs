using System.Globalization;

namespace Mergefall.Backend;

/// <summary>What the backend was started with: its data folder and the fault switches to start with.</summary>
public sealed class BackendOptions
{
    public required string DataFolder { get; init; }

    public SwitchState InitialSwitches { get; init; } = new();

    /// <summary>
    /// Reads "data" (the folder, default "backend-data" in the working folder) and the switches "outage",
    /// "delay" (ms), "fail" (HTTP 500), "garbled" and "empty". A malformed switch value stops the start.
    /// </summary>
    public static BackendOptions From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var data = configuration["data"];
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(data) ? "backend-data" : data);
        Directory.CreateDirectory(folder);
        return new BackendOptions
        {
            DataFolder = folder,
            InitialSwitches = new SwitchState
            {
                Outage = ReadBool(configuration, "outage"),
                DelayMs = ReadDelay(configuration),
                Fail = ReadBool(configuration, "fail"),
                Garbled = ReadBool(configuration, "garbled"),
                Empty = ReadBool(configuration, "empty"),
            },
        };
    }

    private static bool ReadBool(IConfiguration configuration, string key)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        return bool.TryParse(text, out var value)
            ? value
            : throw new InvalidOperationException($"--{key}: expected true or false, got \"{text}\".");
    }

    private static int ReadDelay(IConfiguration configuration)
    {
        var text = configuration["delay"];
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms <= SwitchState.MaxDelayMs
            ? ms
            : throw new InvalidOperationException($"--delay: expected milliseconds from 0 to {SwitchState.MaxDelayMs}, got \"{text}\".");
    }
}
