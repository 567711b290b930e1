using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Services;

/// <summary>Pops floating texts from the pool and holds the interface camera that screen-space effects read.</summary>
public class ObjectManager : Singleton<ObjectManager>
{
    /// <summary>The camera of the interface canvases.</summary>
    public Camera? OrthoCamera;

    protected override void Start() => ActionManager.PopGhostText += PopGhostText;

    /// <summary>Takes a ghost text from its pool and pops the message at the position.</summary>
    public void PopGhostText(string message, Vector3 position, float range)
    {
        var item = ActionManager.GetItemFromPool!(PoolType.GhostText, position, null);
        item?.GetComponent<GhostText>()?.Pop(message, position, range);
    }
}
