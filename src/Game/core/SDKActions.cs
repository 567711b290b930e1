namespace Mergefall.Game.Core;

/// <summary>
/// The start-up scene's own small hub. It is never cleared; every raiser skips an empty event.
/// </summary>
public static class SDKActions
{
    /// <summary>The splash logo animation finished.</summary>
    public static Action? OnSDKLogoAnimationCompleted { get; set; }

    /// <summary>The first connectivity check failed.</summary>
    public static Action? OnSDKNetworkConnectionFailed { get; set; }

    /// <summary>A connectivity retry succeeded.</summary>
    public static Action? OnSDKNetworkConnectionSuccess { get; set; }

    /// <summary>Show a start-up toast; assigned, so the last toast component created owns it.</summary>
    public static Action<string>? SDKToastMessage { get; set; }
}
