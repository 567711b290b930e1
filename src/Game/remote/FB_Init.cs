using Mergefall.Platform;

namespace Mergefall.Game.Remote;

/// <summary>
/// The one sender of analytics events. Until the analytics services are connected it only writes the
/// "CustomEvent : " line of every event to the log.
/// </summary>
public sealed class FB_Init
{
    private static FB_Init? instance;

    /// <summary>The sender, created on first access.</summary>
    public static FB_Init Instance => instance ??= new FB_Init();

    /// <summary>Sends the named event with the game level; <paramref name="parameters"/> may be null.</summary>
    public void CustomEvent(string customEventType, int level, Dictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(customEventType);
        Debug.Log("CustomEvent : " + customEventType);
    }
}
