using Mergefall.Game.Core;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>The chest, key or special ball that rides on a cube and fires its reward when the cube breaks.</summary>
public class SpecialItem : Component
{
    public SpecialCubeType specialCubeType;

    /// <summary>The key opens a ball chest.</summary>
    public bool isBallGiven;

    /// <summary>The key opens a fire-ball chest.</summary>
    public bool isFireBall;

    /// <summary>The cube that carried the item broke: a key or a chest announces itself, then the item hides.</summary>
    public void SpecialItemEarned()
    {
        switch (specialCubeType)
        {
            case SpecialCubeType.Key:
                ActionManager.OnKeyEarned?.Invoke(isBallGiven, isFireBall);
                break;
            case SpecialCubeType.Chest:
                ActionManager.OnChestEarned?.Invoke();
                break;
        }

        SceneObject.SetActive(false);
    }
}
