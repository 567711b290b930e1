using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// The start-up scene's toast: shows a message in place for half a second of real time. The last one
/// created owns <see cref="SDKActions.SDKToastMessage"/>.
/// </summary>
public class SDKToastMessage : Component
{
    /// <summary>Seconds of real time a message stays.</summary>
    public const float StayTime = 0.5f;

    /// <summary>The label that shows the message.</summary>
    public Label toastMessageText = null!;

    /// <summary>The toast's object; a child of this component's object.</summary>
    public SceneObject toastMessageGO = null!;

    /// <summary>The running close routine.</summary>
    public RoutineHandle toastRoutine;

    /// <summary>The toast's anchored position when the scene made it.</summary>
    public Vector3 defaultToastPos;

    private RectTransform _rect = null!;

    /// <summary>Shows <paramref name="toastInfo"/> in place, restarting a message that is still up.</summary>
    public void Message(string toastInfo)
    {
        StopRoutine(toastRoutine);
        toastMessageText.Text = toastInfo;
        _rect.AnchoredPosition = new Vector2(defaultToastPos.X, defaultToastPos.Y);
        toastMessageGO.SetActive(true);
        toastRoutine = StartRoutine(CloseAfterStay());
    }

    protected override void Awake()
    {
        _rect = toastMessageGO.GetComponent<RectTransform>()!;
        var p = _rect.AnchoredPosition;
        defaultToastPos = new Vector3(p.X, p.Y, 0f);
        SDKActions.SDKToastMessage = Message;
    }

    private IEnumerator CloseAfterStay()
    {
        yield return new WaitForSecondsRealtime(StayTime);
        toastMessageGO.SetActive(false);
    }
}
