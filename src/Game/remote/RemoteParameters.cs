namespace Mergefall.Game.Remote;

/// <summary>The stored remote values: a tag carried along and the pairs in the order the service listed them.</summary>
public sealed class RemoteParameters
{
    public string tag = "NO_TAG";

    public List<RemoteKey> remoteParams = [];
}
