using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>A pooled floating text ("+N") that pops in, rises and goes back to its pool.</summary>
public class GhostText : Component, IPooledObject
{
    /// <summary>Scale the text pops in from.</summary>
    public const float PopStartScale = 0.8f;

    /// <summary>The label among the children.</summary>
    public TextMesh? text;

    /// <summary>The main camera's object, whose facing the text copies.</summary>
    public SceneObject? mainCam;

    private readonly Action _returnToPool;

    // Made with the text, not on its first pop: that comes in the middle of play.
    public GhostText() => _returnToPool = () => ActionManager.ReturnItemToPool?.Invoke(SceneObject, PoolType.GhostText);

    /// <summary>Shows <paramref name="message"/> at <paramref name="spawnPos"/> and lets it rise by <paramref name="range"/> over a second.</summary>
    public virtual void Pop(string message, Vector3 spawnPos, float range)
    {
        if (text != null)
        {
            text.Text = message;
        }

        Transform.LocalScale = new Vector3(PopStartScale);
        Transform.ScaleTo(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        Transform.Position = spawnPos;
        Transform.MoveYTo(range, 1f)
            .SetRelative()
            .SetEase(Ease.OutQuad)
            .OnComplete(_returnToPool);
    }

    void IPooledObject.OnObjectInstantiate() => FindParts();

    void IPooledObject.OnObjectGetFromPool()
    {
    }

    void IPooledObject.OnObjectReturnToPool()
    {
    }

    protected override void Awake() => FindParts();

    protected override void FixedUpdate()
    {
        if (mainCam != null && mainCam.IsAlive)
        {
            Transform.Rotation = mainCam.Transform.Rotation;
        }
    }

    private void FindParts()
    {
        text ??= GetComponentInChildren<TextMesh>(includeInactive: true);
        if (mainCam == null || !mainCam.IsAlive)
        {
            mainCam = Camera.Main?.SceneObject;
        }
    }
}
