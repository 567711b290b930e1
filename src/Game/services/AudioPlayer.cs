using Mergefall.Game.Core;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// Plays a sound of its type through the hub each time it is enabled (a panel's opening sound). Without the
/// return to the pool it plays only at its first enabling, since its source stays out for good.
/// </summary>
public class AudioPlayer : Component
{
    public AudioType audioType;

    public SceneObject? parent;

    public bool returnPoolOnComplete = true;

    public bool shouldCreate = true;

    protected override void OnEnable()
    {
        if (!shouldCreate)
        {
            return;
        }

        if (audioType != AudioType.Default)
        {
            ActionManager.PlayAudio!(audioType, returnPoolOnComplete, parent);
        }

        shouldCreate = returnPoolOnComplete;
    }
}
