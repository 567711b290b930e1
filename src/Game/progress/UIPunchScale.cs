using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Progress;

/// <summary>Gives an element a little bounce when it first appears: up to 1.1, down to 0.94, back to 1.</summary>
public class UIPunchScale : Component
{
    protected override void Start()
    {
        var sequence = Tween.Sequence();
        sequence.Append(Transform.ScaleTo(new Vector3(1.1f), 0.5f));
        sequence.Append(Transform.ScaleTo(new Vector3(0.94f), 0.1f));
        sequence.Append(Transform.ScaleTo(Vector3.One, 0.1f));
        sequence.SetTarget(Transform);
    }
}
