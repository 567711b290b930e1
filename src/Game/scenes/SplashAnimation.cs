using System.Collections;
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The splash logo's animation: the logo grows in, the three balls drop onto it one after another, a short
/// hold, then the end event calls <see cref="SDKLogoAnimationEventHandler.OnLogoAnimationCompleted"/> once. Runs
/// on real time.
/// </summary>
public class SplashAnimation : Component
{
    /// <summary>Seconds the finished logo stays before the end event.</summary>
    public float holdTime = 0.8f;

    public CanvasGroup logoGroup = null!;

    public RectTransform logo = null!;

    public List<RectTransform> balls = [];

    public SDKLogoAnimationEventHandler handler = null!;

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        logoGroup.Alpha = 0f;
        logo.Transform.LocalScale = new Vector3(0.6f);
        Tween.Float(0f, 1f, 0.45f, a => logoGroup.Alpha = a).SetUpdate(true);
        logo.Transform.ScaleTo(Vector3.One, 0.6f).SetEase(Ease.OutBack).SetUpdate(true);
        var targets = new Vector2[balls.Count];
        for (var i = 0; i < balls.Count; i++)
        {
            targets[i] = balls[i].AnchoredPosition;
            balls[i].AnchoredPosition = targets[i] + new Vector2(0f, 700f);
        }

        yield return new WaitForSecondsRealtime(0.35f);
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var from = ball.AnchoredPosition;
            var to = targets[i];
            Tween.Float(0f, 1f, 0.45f, t => ball.AnchoredPosition = Vector2.Lerp(from, to, t)).SetEase(Ease.OutBounce).SetUpdate(true);
            yield return new WaitForSecondsRealtime(0.15f);
        }

        yield return new WaitForSecondsRealtime(0.45f + holdTime);
        handler.OnLogoAnimationCompleted();
    }
}
