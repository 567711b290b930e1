/*
 * Clicks and presses keys on the headless host and reads the outcome from the speed multiplier and
 * the bar's fill. BuildSpeedAndBar makes the manager, the bar and its particles in one build, with
 * a button on request. The bar follows ActionManager.OnSpeedChanged, which one test raises by hand
 * to try ranges the manager does not produce itself. The timed tests count from the last tap,
 * since each tap starts the wait before the fall anew.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Input;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The tap speed multiplier, the fire-rate bar that shows it, and the flashing circle.</summary>
public sealed class SpeedAndFieldEffectsTests : IDisposable
{
    private static readonly Vector2 FieldPoint = new(300f, 900f);
    private readonly FieldFixture _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void TenTapsReachTheMaximumAndStayThereThenTheValueFallsToTheMinimumInFiveSeconds()
    {
        var (speed, bar, _) = BuildSpeedAndBar();
        _field.Host.StepFrame();
        Assert.Equal(1f, speed.SpeedMultiplier);

        // Each tap adds 0.1, so ten go from 1 to 2 and the last two must change nothing.
        for (var i = 0; i < 12; i++)
        {
            _field.Host.Click(FieldPoint);
        }

        Assert.Equal(2f, speed.SpeedMultiplier, 4);
        Assert.Equal(1f, bar.fillImage.FillAmount, 4);

        // Nothing falls during the second after the last tap; then 0.4 a second, linearly.
        _field.Host.AdvanceGameSeconds(0.95f);
        Assert.Equal(2f, speed.SpeedMultiplier, 4);
        // The first 0.05 seconds complete the wait of one second. The next 2.5 seconds take the
        // value from 2 to 1.5, which is 0.2 a second, and one decimal is compared to leave room
        // for whole frames.
        _field.Host.AdvanceGameSeconds(0.05f + 2.5f);
        Assert.Equal(1.5f, speed.SpeedMultiplier, 1);
        Assert.Equal(0.5f, bar.fillImage.FillAmount, 1);
        // Together with the 2.5 seconds above this makes 5.1 seconds of falling, just over the
        // five needed, so the exact minimum can be expected.
        _field.Host.AdvanceGameSeconds(2.6f);
        Assert.Equal(1f, speed.SpeedMultiplier);
        Assert.Equal(0f, bar.fillImage.FillAmount);
    }

    [Fact]
    public void ATapDuringTheFallStopsItAndWaitsAgain()
    {
        var (speed, _, _) = BuildSpeedAndBar();
        _field.Host.StepFrame();
        for (var i = 0; i < 5; i++)
        {
            _field.Host.Click(FieldPoint);
        }

        // Five taps give 1.5; one second of waiting and one of falling leave about 1.3. The range
        // below only proves that the fall has begun and has not ended.
        _field.Host.AdvanceGameSeconds(2f);
        var fallen = speed.SpeedMultiplier;
        Assert.InRange(fallen, 1.05f, 1.45f);

        _field.Host.Click(FieldPoint);
        var raised = speed.SpeedMultiplier;
        Assert.Equal(fallen + 0.1f, raised, 2);
        // Still inside the new one-second wait, so a fall that had not been stopped would show
        // here.
        _field.Host.AdvanceGameSeconds(0.9f);
        Assert.Equal(raised, speed.SpeedMultiplier, 4);
    }

    [Fact]
    public void ATapOnAScreenControlDoesNotRaiseTheMultiplier()
    {
        var (speed, _, _) = BuildSpeedAndBar(withButtonAt: FieldPoint);
        _field.Host.StepFrame();
        _field.Host.Click(FieldPoint);
        Assert.Equal(1f, speed.SpeedMultiplier);
        // The second click, away from the button, proves that taps do count in this scene and that
        // the first was held back by the button.
        _field.Host.Click(new Vector2(100f, 100f));
        Assert.Equal(1.1f, speed.SpeedMultiplier, 4);
    }

    [Fact]
    public void KeyCHoldsTheMaximumUntilPressedAgainAndTapsDoNothingMeanwhile()
    {
        var (speed, _, _) = BuildSpeedAndBar();
        _field.Host.StepFrame();
        _field.Host.PressKey(Key.C);
        Assert.Equal(2f, speed.SpeedMultiplier);
        // Three seconds are well past the usual wait; without the hold the value would have
        // dropped to about 1.6.
        _field.Host.AdvanceGameSeconds(3f);
        Assert.Equal(2f, speed.SpeedMultiplier);

        _field.Host.PressKey(Key.C);
        // Letting go starts the ordinary one-second wait, and only then does the value fall by
        // 0.5.
        _field.Host.AdvanceGameSeconds(1f + 2.5f);
        Assert.Equal(1.5f, speed.SpeedMultiplier, 1);
    }

    [Theory]
    [InlineData("at the minimum the bar is empty and nothing is emitted", 1f, 1f, 2f, 0f)]
    [InlineData("half way", 1.5f, 1f, 2f, 0.5f)]
    [InlineData("at the maximum the bar is full", 2f, 1f, 2f, 1f)]
    [InlineData("an empty range shows an empty bar, not NaN", 3f, 3f, 3f, 0f)]
    public void TheBarAndItsParticlesFollowWhereTheValueLiesInItsRange(string name, float value, float min, float max, float fill)
    {
        _ = name;
        var (_, bar, particles) = BuildSpeedAndBar();
        // Raised directly, so the bar is tested with any value and range whatever the manager
        // holds. For 1.5 in 1 to 2 the fill is 0.5 and the particle rate 15.
        ActionManager.OnSpeedChanged!(value, new Vector2(min, max));
        Assert.Equal(fill, bar.fillImage.FillAmount, 4);
        Assert.Equal(fill * 30f, particles.RateMultiplier, 3);
    }

    [Theory]
    [InlineData("inside the range", 1.4f, 1.4f)]
    [InlineData("below", 0f, 1f)]
    [InlineData("above", 9f, 2f)]
    public void ARangeSetTheWrongWayRoundStillClampsToItsOrderedBounds(string name, float set, float stored)
    {
        _ = name;
        var (speed, _, _) = BuildSpeedAndBar();
        // The larger bound is put first; a plain clamp with minimum 2 and maximum 1 would have no
        // valid answer.
        speed.speedMultiplierBorder = new Vector2(2f, 1f);
        speed.SpeedMultiplier = set;
        Assert.Equal(stored, speed.SpeedMultiplier, 4);
    }

    [Fact]
    public void TheCircleFlashSwingsBetweenItsTwoOpacitiesAndEndsWithItsSprite()
    {
        var flash = _field.Build(() =>
        {
            var obj = new SceneObject("Flash");
            var f = obj.AddComponent<CircleFlashScript>();
            f.spriteRenderer = obj.AddComponent<SpriteRenderer>();
            f.spriteRenderer.Color = new Color(1f, 0.5f, 0f, 1f);
            return f;
        });
        var seen = new List<float>();
        // One opacity is taken per frame, so the extremes are those of sampled frames and may miss
        // the true turning points a little; hence ranges below.
        for (var i = 0; i < 60; i++)
        {
            _field.Host.StepFrame();
            seen.Add(flash.spriteRenderer.Color.a);
        }

        Assert.InRange(seen.Min(), 0.19f, 0.23f);
        Assert.InRange(seen.Max(), 0.57f, 0.61f);
        // Only the opacity may swing; the colour given at the start must stay.
        Assert.Equal(0.5f, flash.spriteRenderer.Color.g);

        // The frames after Destroy let the destruction take effect before the check that no tween
        // still holds the renderer.
        SceneObject.Destroy(flash.SceneObject);
        _field.Host.StepFrames(2);
        Assert.False(Platform.Tweening.Tween.IsTweening(flash.spriteRenderer));
    }

    private (GameSpeedManager Speed, FireRateBar Bar, ParticleSystem Particles) BuildSpeedAndBar(Vector2? withButtonAt = null) => _field.Build(() =>
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        if (withButtonAt is { } at)
        {
            var button = new SceneObject("Button", canvas.Transform).AddComponent<RectTransform>();
            button.SizeDelta = new Vector2(100f, 100f);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
            button.SetScreenPosition(at);
        }

        var fill = new SceneObject("Fill", canvas.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        // The bar's image must not count as a screen control under a click, or the taps on the
        // field could be swallowed.
        fill.RaycastTarget = false;
        var particles = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Set before the bar is added, as this is the full rate that the bar scales by its fill.
        particles.RateMultiplier = 30f;
        var bar = fill.SceneObject.AddComponent<FireRateBar>();
        bar.fillImage = fill;
        bar.fireRateParticles = [particles];
        var speed = new SceneObject("Speed").AddComponent<GameSpeedManager>();
        return (speed, bar, particles);
    });
}
