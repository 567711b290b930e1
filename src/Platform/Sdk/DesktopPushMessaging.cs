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
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept)
        {
            return kept;
        }

        var token = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(path, token);
        return token;
    }
}
