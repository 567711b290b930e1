using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// Push messaging on the desktop: a registration token made once and kept in the data folder's "push-token.txt",
/// handed to each new listener in a later frame. No messages arrive on the desktop.
/// </summary>
public sealed class DesktopPushMessaging(World world) : IPushMessaging
{
    public const string FileName = "push-token.txt";

    private Action<string>? _tokenReceived;

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value != null)
            {
                var token = Token();
                world.MainThread.Post(() => value(token));
            }
        }

        remove => _tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    private string Token()
    {
        var path = world.GetSystem<DataFolder>().GetPath(FileName);
        try
        {
            if (TextFiles.ReadAllText(path).Trim() is { Length: > 0 } kept)
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Push messaging: the token in \"{path}\" cannot be read ({e.Message}); a new one is made");
        }

        var token = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The token then lasts for this run only; the next run makes another.
            Debug.LogWarning($"Push messaging: the token cannot be kept ({e.Message})");
        }

        return token;
    }
}
