namespace Mergefall.Game.Core;

/// <summary>
/// The start-up scene's own small hub. It is never cleared during a run; every raiser skips an empty event.
/// Its events belong to the thread that runs the world (the game has one; tests that run several worlds at
/// once in one process each get their own), so a start-up in one world never hears another's.
/// </summary>
public static class SDKActions
{
    [ThreadStatic]
    private static Action? _logoCompleted;

    [ThreadStatic]
    private static Action? _connectionFailed;

    [ThreadStatic]
    private static Action? _connectionSuccess;

    [ThreadStatic]
    private static Action<string>? _toast;

    /// <summary>The splash logo animation finished.</summary>
    public static Action? OnSDKLogoAnimationCompleted { get => _logoCompleted; set => _logoCompleted = value; }

    /// <summary>The first connectivity check failed.</summary>
    public static Action? OnSDKNetworkConnectionFailed { get => _connectionFailed; set => _connectionFailed = value; }

    /// <summary>A connectivity retry succeeded.</summary>
    public static Action? OnSDKNetworkConnectionSuccess { get => _connectionSuccess; set => _connectionSuccess = value; }

    /// <summary>Show a start-up toast; assigned, so the last toast component created owns it.</summary>
    public static Action<string>? SDKToastMessage { get => _toast; set => _toast = value; }
}
