using Mergefall.Platform.Storage;

namespace Mergefall.Platform;

/// <summary>
/// The application facts of one world that the host feeds and game code reads through <see cref="Application"/>:
/// language, focus, the address opener, quitting. Per world, so tests run side by side.
/// </summary>
public sealed class ApplicationState : IWorldSystem
{
    private World? _world;

    /// <summary>The device language, read once from the operating system; tests may set another.</summary>
    public SystemLanguage SystemLanguage { get; set; } = LanguageDetector.Detect();

    /// <summary>Set by the host: opens an http or https address outside the game; returns whether it did.</summary>
    public Func<string, bool>? UrlHandler { get; set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the host is about to shut the game down, before the preferences are saved.</summary>
    public event Action? Quitting;

    public void Attach(World world) => _world = world;

    /// <summary>Opens an address through the host. Only absolute http and https addresses are opened; others are logged and refused.</summary>
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }

        if (UrlHandler == null)
        {
            Debug.LogWarning($"Could not open \"{url}\": this host cannot open addresses.");
            return false;
        }

        try
        {
            return UrlHandler(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Called by the host when the window's focus changes; raises <see cref="FocusChanged"/> on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        Raise(FocusChanged, focused);
    }

    /// <summary>Called by the host before it shuts down: raises <see cref="Quitting"/>, then saves the preferences.</summary>
    public void NotifyQuitting()
    {
        if (Quitting != null)
        {
            foreach (var handler in Quitting.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        _world?.GetSystem<DataFolder>().SaveAll();
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers == null)
        {
            return;
        }

        // One failing handler must not keep the others from hearing of the change.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
