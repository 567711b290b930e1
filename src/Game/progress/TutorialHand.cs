using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform.Animation;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// A hand pointer on the interface that can stand over a point of the world: the point goes through the field's
/// orthographic camera to the screen and from there into the canvas rectangle. For scene bindings; the game code
/// does not call it.
/// </summary>
public class TutorialHand : Component
{
    public Platform.Rendering.Camera? cam;

    /// <summary>The canvas rectangle the hand is placed in.</summary>
    public RectTransform? canvasRect;

    public Animator? animator;

    public SceneObject? arrows;

    public void SetAnimSpeed(float speed)
    {
        if (animator != null)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>Places the hand on the screen over <paramref name="world"/>; nothing when the camera or the canvas is missing.</summary>
    public void SetPosFromWorld(Vector3 world)
    {
        var camera = ObjectManager.Instance?.OrthoCamera ?? cam;
        var rect = GetComponent<RectTransform>();
        if (camera == null || canvasRect == null || rect == null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(world);
        if (canvasRect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local))
        {
            rect.AnchoredPosition = local;
        }
    }

    protected override void Start()
    {
        cam ??= Platform.Rendering.Camera.Main;
        animator ??= GetComponentInChildren<Animator>();
    }
}
