/*
 * Empties the coffee break's slider when the component wakes, remembers the slider's laid-out
 * scale, and activates its scene object on start.
 */
using System.Numerics;
using Mergefall.Game.Remote;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Ads;

/// <summary>The coffee break's loading bar set-up: starts empty and shows itself.</summary>
public class CoffeeBreakLoadingBar : Component
{
    public const string BAR_BOUNCE_TWEEN_ID = "bar_bounce_tween_id";

    public Slider? loadingBarSlider;

    public Label? adBreakTimeText;

    public SceneObject? rwTextGO;

    public Canvas? canvas;

    public float targetTime;

    public bool scaleEffectCompleted;

    /// <summary>
    /// Read from the slider in Awake; stays the zero vector when no slider is assigned, so check
    /// for that before scaling by it.
    /// </summary>
    public Vector3 defaultSliderGOScale;

    public RemoteManager? remoteManager;

    protected override void Awake()
    {
        if (loadingBarSlider != null)
        {
            loadingBarSlider.Value = 0f;
            defaultSliderGOScale = loadingBarSlider.Transform.LocalScale;
        }
    }

    protected override void Start() => SceneObject.SetActive(true);
}
