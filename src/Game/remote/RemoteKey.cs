namespace Mergefall.Game.Remote;

/// <summary>One remote value as the service gave it: the key and its text.</summary>
public sealed class RemoteKey
{
    public string key = null!;

    public string value = null!;
}
