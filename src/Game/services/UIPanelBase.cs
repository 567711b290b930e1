using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Services;

/// <summary>
/// The pop-up behaviour of a panel: a dimmed background and a panel that grows from nothing with a slight
/// overshoot when shown, on real time so that it also plays while the game's time is frozen.
/// </summary>
public class UIPanelBase : Component
{
    /// <summary>Seconds the panel takes to grow to its size.</summary>
    public const float PopTime = 0.3f;

    /// <summary>The dimmed background behind the panel; may be none.</summary>
    public SceneObject? dimeBG;

    /// <summary>The panel itself.</summary>
    public SceneObject panelGO = null!;

    /// <summary>The panel's local scale when the scene made it: the size it pops to.</summary>
    public Vector3 defaultPanelScale;

    /// <summary>
    /// Shows or hides the background and the panel. Showing pops the panel from scale 0 and calls
    /// <paramref name="onComplete"/> when the pop ends; hiding calls it at once.
    /// </summary>
    public void ActivatePanel(bool active, Action? onComplete)
    {
        dimeBG?.SetActive(active);
        panelGO.SetActive(active);

        // The pop tween carries this component as its id: a second call stops the first pop.
        Tween.Kill(this);
        if (!active)
        {
            onComplete?.Invoke();
            return;
        }

        panelGO.Transform.LocalScale = Vector3.Zero;
        var pop = panelGO.Transform.ScaleTo(defaultPanelScale, PopTime).SetEase(Ease.OutBack).SetUpdate(true).SetId(this);
        if (onComplete != null)
        {
            pop.OnComplete(onComplete);
        }
    }

    /// <summary>Lays the panel out for the device class first (when it carries a size setter), then records its scale.</summary>
    protected override void Awake()
    {
        panelGO.GetComponent<ObjectSizeSetter>()?.SetSize();
        defaultPanelScale = panelGO.Transform.LocalScale;
    }
}
