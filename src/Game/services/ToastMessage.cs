using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's toast: a short message that rises 200 units from its place in half a second, stays half a
/// second and goes, all on real time. A new message restarts it from its place with the new text.
/// </summary>
public class ToastMessage : Component
{
    /// <summary>How far the toast rises, in canvas units.</summary>
    public const float RiseDistance = 200f;

    /// <summary>Seconds the rise takes.</summary>
    public const float RiseTime = 0.5f;

    /// <summary>Seconds of real time the toast stays after its rise.</summary>
    public const float StayTime = 0.5f;

    /// <summary>The label that shows the message.</summary>
    public Label toastMessageText = null!;

    /// <summary>The toast's object, shown while a message is up; a child of this component's object.</summary>
    public SceneObject toastMessageGO = null!;

    /// <summary>The running close routine.</summary>
    public RoutineHandle toastRoutine;

    /// <summary>The toast's anchored position when the scene made it: where every message starts.</summary>
    public Vector3 defaultToastPos;

    private RectTransform _rect = null!;
    private Action _onRisen = null!;

    /// <summary>Shows <paramref name="toastInfo"/>, restarting a toast that is still up.</summary>
    public void Message(string toastInfo)
    {
        Tween.Kill(toastMessageGO);
        StopRoutine(toastRoutine);

        toastMessageText.Text = toastInfo;
        _rect.AnchoredPosition = new Vector2(defaultToastPos.X, defaultToastPos.Y);
        toastMessageGO.SetActive(true);
        _rect.AnchorPosYTo(defaultToastPos.Y + RiseDistance, RiseTime)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetId(toastMessageGO)
            .OnComplete(_onRisen);
    }

    protected override void Awake()
    {
        _rect = toastMessageGO.GetComponent<RectTransform>()!;
        var p = _rect.AnchoredPosition;
        defaultToastPos = new Vector3(p.X, p.Y, 0f);
        _onRisen = () => toastRoutine = StartRoutine(CloseAfterStay());
        ActionManager.ShowToastMessage += Message;
    }

    protected override void OnDestroy() => ActionManager.ShowToastMessage -= Message;

    private IEnumerator CloseAfterStay()
    {
        yield return new WaitForSecondsRealtime(StayTime);
        toastMessageGO.SetActive(false);
    }
}
