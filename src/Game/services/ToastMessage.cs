using Mergefall.Game.Core;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's toast: a short message that rises 200 units from its place in half a second, stays half a
/// second and goes, all on real time. A new message restarts it from its place with the new text.
/// </summary>
public class ToastMessage : ToastBase
{
    /// <summary>How far the toast rises, in canvas units.</summary>
    public const float RiseDistance = 200f;

    /// <summary>Seconds the rise takes.</summary>
    public const float RiseTime = 0.5f;

    private Action _onRisen = null!;

    /// <summary>Shows <paramref name="toastInfo"/>, restarting a toast that is still up.</summary>
    public void Message(string toastInfo)
    {
        Tween.Kill(toastMessageGO);
        ShowInPlace(toastInfo);
        ToastRect.AnchorPosYTo(defaultToastPos.Y + RiseDistance, RiseTime)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetId(toastMessageGO)
            .OnComplete(_onRisen);
    }

    protected override void Awake()
    {
        base.Awake();
        _onRisen = StayThenHide;
        ActionManager.ShowToastMessage += Message;
    }

    protected override void OnDestroy() => ActionManager.ShowToastMessage -= Message;
}
