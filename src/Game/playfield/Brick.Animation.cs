using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

public partial class Brick
{
    /// <summary>Seconds a brick takes to grow in when it leaves its pool.</summary>
    public const float AppearanceDuration = 0.3f;

    /// <summary>Seconds of the punch a ball's touch gives the model.</summary>
    public const float TouchPunchDuration = 2f;

    /// <summary>Seconds of the pop of a brick born from a merge.</summary>
    public const float MergePopDuration = 0.28f;

    /// <summary>How far past its resting size a merge-born brick swells at first.</summary>
    public const float MergePopOvershoot = 1.35f;

    /// <summary>Seconds a refused brick takes to glide back into its slot.</summary>
    public const float SnapBackDuration = 0.18f;

    /// <summary>The running touch tween, or an empty handle.</summary>
    public TweenHandle triggeranim;

    private TweenHandle _appearance;
    private Action<float>? _setUniformScale;
    private readonly Action _restoreOutline;
    private TweenHandle _snapBack;
    private Vector3 _snapOffset;
    private Vector3 _labelRest;
    private Action<float>? _applySnap;
    private Action<float>? _applyPop;

    // Made with the brick, not on its first touch: that comes in the middle of play.
    public Brick() => _restoreOutline = () => SetOutline(LevelOutlineColor());

    // From the pool (or made for it): grows from nothing to the resting scale.
    private void StartAppearance()
    {
        _setUniformScale ??= v => Transform.LocalScale = new Vector3(v);
        _appearance.Kill();
        Transform.LocalScale = Vector3.Zero;
        _appearance = Tween.Float(0f, RestingScale, AppearanceDuration, _setUniformScale).SetTarget(Transform);
    }

    private void StopAppearance() => _appearance.Kill();

    /// <summary>The brick a merge leaves swells past its size and settles back, on the appearance's channel.</summary>
    public void PlayMergePop()
    {
        if (!IsResting)
        {
            return;
        }

        _applyPop ??= v => Transform.LocalScale = new Vector3(RestingScale * v);
        _appearance.Kill();
        _appearance = Tween.Float(MergePopOvershoot, 1f, MergePopDuration, _applyPop).SetEase(Ease.OutBack).SetTarget(Transform);
    }

    // The brick is already in its slot (its body, its save); only its model and label start where the pointer
    // left it and glide home. The root stays put because a resting brick's root is pinned to its slot.
    private void StartSnapBack(Vector3 releasedAt)
    {
        CompleteSnapBack();
        if (brickmodel == null)
        {
            return;
        }

        _snapOffset = Transform.InverseTransformPoint(releasedAt);
        _snapOffset.Z = 0f;
        if (_snapOffset.LengthSquared() < 1e-6f)
        {
            return;
        }

        _labelRest = LevelText?.Transform.LocalPosition ?? Vector3.Zero;
        _applySnap ??= ApplySnap;
        ApplySnap(1f);
        _snapBack = Tween.Float(1f, 0f, SnapBackDuration, _applySnap).SetEase(Ease.OutQuad).SetTarget(brickmodel.Transform);
    }

    private void CompleteSnapBack()
    {
        if (_snapBack.IsActive)
        {
            _snapBack.Kill();
            ApplySnap(0f);
        }

        _snapBack = default;
    }

    private void ApplySnap(float share)
    {
        if (brickmodel != null)
        {
            brickmodel.Transform.LocalPosition = _snapOffset * share;
        }

        if (LevelText != null)
        {
            LevelText.Transform.LocalPosition = _labelRest + (_snapOffset * share);
        }
    }

    // The outline flashes white and the model is punched; the level's outline colour returns when the punch ends.
    private void StartTouchAnimation()
    {
        CompleteTouchAnimation();
        if (brickmodel == null)
        {
            return;
        }

        SetOutline(Color.White);
        triggeranim = brickmodel.Transform.PunchScale(new Vector3(2f, 2f, 2f), TouchPunchDuration, 2, 1f).OnComplete(_restoreOutline);
    }

    private void CompleteTouchAnimation()
    {
        triggeranim.Kill(complete: true);
        triggeranim = default;
    }

    private void SetOutline(Color color) => _meshRenderer?.Material.SetColor(OutlineColorId, color);
}
