/*
 * Checks the tweens that change colours, floats and alpha on materials, sprites and texts. A test
 * starts tweens, lets the host advance game time, and reads the properties midway or after the
 * end. The last test covers ownership: a component is the target of its tweens, so they can be
 * killed through it and end with its object.
 */
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class RenderTweensTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MaterialColourPropertyAndFloatReachTheirEndsAndPassBetween()
    {
        var m = new Material("cube") { Color = Red };
        m.SetColor("_OutlineColor", Red);
        m.ColorTo(Blue, 1f).SetEase(Ease.Linear);
        m.ColorTo("_OutlineColor", Blue, 1f).SetEase(Ease.Linear);
        m.FloatTo("_OutlineWidth", 0.1f, 1f).SetEase(Ease.Linear);

        // Halfway through a linear 1 s tween, red has fallen from 1 to about 0.5 and blue has
        // risen to the same; the range allows for frame steps.
        _host.AdvanceGameSeconds(0.5f);
        Assert.InRange(m.Color.r, 0.4f, 0.6f);
        Assert.InRange(m.GetColor("_OutlineColor").b, 0.4f, 0.6f);
        // At 1.1 s the tweens are over and must rest exactly on their end values, without
        // overshoot.
        _host.AdvanceGameSeconds(0.6f);
        Assert.Equal((Blue, Blue, 0.1f), (m.Color, m.GetColor("_OutlineColor"), m.GetFloat("_OutlineWidth")));
    }

    [Fact]
    public void FadesChangeOnlyAlphaOfMaterialSpriteAndText()
    {
        var m = new Material { Color = Red };
        var sprite = new SceneObject("flash").AddComponent<SpriteRenderer>();
        sprite.Color = Blue;
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.Color = Red;
        m.FadeTo(0f, 0.2f);
        sprite.FadeTo(0.2f, 0.2f);
        text.FadeTo(0.5f, 0.2f);
        _host.AdvanceGameSeconds(0.3f);
        // Setting alpha back to 1 before comparing, as done for sprite and text below, isolates
        // the other channels, which must be unchanged.
        Assert.Equal(Red.WithAlpha(0f), m.Color);
        Assert.Equal(Blue, sprite.Color.WithAlpha(1f));
        Assert.Equal(0.2f, sprite.Color.a, 5);
        Assert.Equal(Red, text.Color.WithAlpha(1f));
        Assert.Equal(0.5f, text.Color.a, 5);
    }

    [Fact]
    public void SpriteAndTextAreTheirTweensTargets()
    {
        var sprite = new SceneObject("flash").AddComponent<SpriteRenderer>();
        var text = new SceneObject("label").AddComponent<TextMesh>();
        sprite.ColorTo(Red, 1f);
        text.ColorTo(Red, 1f);
        _host.StepFrame();
        // Kill returns the number of tweens it ended: one for the sprite, and the text's tween is
        // not touched.
        Assert.Equal(1, Tween.Kill(sprite));
        SceneObject.Destroy(text.SceneObject);
        var before = sprite.Color;
        // This wait exceeds the 1 s duration, so a sprite tween that survived the kill would have
        // changed the colour.
        _host.AdvanceGameSeconds(1.1f);
        Assert.Equal(before, sprite.Color);
        Assert.Equal(0, _host.World.Tweens.ActiveCount);
    }
}
