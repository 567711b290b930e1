using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Progress;

/// <summary>Holds the slot where a chest made by <see cref="ChestOpenSceneController.FlyChest"/> appears.</summary>
public class SpecialItemChestKeyManager : Singleton<SpecialItemChestKeyManager>
{
    /// <summary>Seconds between a key and the chest scene it opens.</summary>
    public const float OpenDelay = 1.3f;

    private static readonly WaitForSeconds OpenWait = new(OpenDelay);

    public SceneObject? SpecialItemSlot;

    /// <summary>Opens the chest scene 1.3 s (game time) later.</summary>
    public void OnKeyEarned() => StartRoutine(OpenLater());

    private static IEnumerator OpenLater()
    {
        yield return OpenWait;
        ChestOpenSceneController.Instance?.OpenChestScene();
    }
}
