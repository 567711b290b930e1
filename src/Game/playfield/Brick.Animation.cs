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

    /// <summary>The running touch tween, or an empty handle.</summary>
    public TweenHandle triggeranim;

    private TweenHandle _appearance;
    private Action<float>? _setUniformScale;
    private Action? _restoreOutline;

    // From the pool (or made for it): grows from nothing to the resting scale.
    private void StartAppearance()
    {
        _setUniformScale ??= v => Transform.LocalScale = new Vector3(v);
        _appearance.Kill();
        Transform.LocalScale = Vector3.Zero;
        _appearance = Tween.Float(0f, RestingScale, AppearanceDuration, _setUniformScale).SetTarget(Transform);
    }

    private void StopAppearance() => _appearance.Kill();

    // The outline flashes white and the model is punched; the level's outline colour returns when the punch ends.
    private void StartTouchAnimation()
    {
        CompleteTouchAnimation();
        if (brickmodel == null)
        {
            return;
        }

        SetOutline(Color.White);
        _restoreOutline ??= () => SetOutline(LevelOutlineColor());
        triggeranim = brickmodel.Transform.PunchScale(new Vector3(2f, 2f, 2f), TouchPunchDuration, 2, 1f).OnComplete(_restoreOutline);
    }

    private void CompleteTouchAnimation()
    {
        triggeranim.Kill(complete: true);
        triggeranim = default;
    }

    private void SetOutline(Color color) => _meshRenderer?.Material.SetColor(OutlineColorId, color);
}
