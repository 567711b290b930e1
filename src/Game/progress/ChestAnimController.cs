using Mergefall.Platform.Animation;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>The glow and sparkles of a chest in the reward panel, switched by its animation's events.</summary>
public class ChestAnimController : Component, IAnimationEventReceiver
{
    public const string OpenChestEvent = "OpenChest";
    public const string CloseChestEvent = "CloseChest";

    public SceneObject? LightGO;

    public SceneObject? ParticleGO;

    public void OpenChest()
    {
        ParticleGO?.SetActive(true);
        LightGO?.SetActive(true);
    }

    public void CloseChest()
    {
        ParticleGO?.SetActive(false);
        LightGO?.SetActive(false);
    }

    /// <summary>The chest's clip calls <see cref="OpenChest"/> and <see cref="CloseChest"/> by name.</summary>
    public void OnAnimationEvent(string functionName)
    {
        if (functionName == OpenChestEvent)
        {
            OpenChest();
        }
        else if (functionName == CloseChestEvent)
        {
            CloseChest();
        }
    }
}
