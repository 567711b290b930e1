/*
 * Runs position, colour and alpha tweens on a UI element in a headless host, checking that they
 * arrive at their end values and that destroying the element's object kills a running tween.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class UiTweensTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ElementTweensReachTheirEndsAndDieWithTheirObject()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("panel", canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();

        rect.AnchorPosTo(new Vector2(-400, 0), 0.5f).SetEase(Ease.Linear);
        image.FadeTo(0.25f, 0.5f);
        group.FadeTo(0f, 0.5f);
        // 0.6 s passes the 0.5 s duration, so the tweens have ended.
        _host.AdvanceGameSeconds(0.6f);
        Assert.Equal(new Vector2(-400, 0), rect.AnchoredPosition);
        Assert.Equal(0.25f, image.Color.a, 3);
        // Fading changes alpha and leaves red alone.
        Assert.Equal(1f, image.Color.r, 3);
        Assert.Equal(0f, group.Alpha, 3);

        var killed = false;
        image.ColorTo(Color.Red, 1f).OnKill(() => killed = true);
        // The tween has nearly its full second left, so the kill must come from the destruction.
        SceneObject.Destroy(obj);
        _host.StepFrames(3);
        Assert.True(killed);
        Assert.False(Tween.IsTweening(image));
    }
}
