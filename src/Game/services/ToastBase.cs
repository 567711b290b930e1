using System.Collections;
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// A short message over the interface, on real time so that it also shows while the game is stopped. Each
/// message starts from the place the scene gave the toast, and hides <see cref="StayTime"/> seconds after
/// <see cref="StayThenHide"/> is called.
/// </summary>
public abstract class ToastBase : Component
{
    /// <summary>Seconds of real time a message stays.</summary>
    public const float StayTime = 0.5f;

    private static readonly WaitForSecondsRealtime StayWait = new(StayTime);

    /// <summary>The label that shows the message.</summary>
    public Label toastMessageText = null!;

    /// <summary>The toast's object, shown while a message is up; a child of this component's object.</summary>
    public SceneObject toastMessageGO = null!;

    /// <summary>The running close routine.</summary>
    public RoutineHandle toastRoutine;

    /// <summary>The toast's anchored position when the scene made it: where every message starts.</summary>
    public Vector3 defaultToastPos;

    /// <summary>The toast object's rectangle, found at creation.</summary>
    protected RectTransform ToastRect { get; private set; } = null!;

    protected override void Awake()
    {
        ToastRect = toastMessageGO.GetComponent<RectTransform>()!;
        var p = ToastRect.AnchoredPosition;
        defaultToastPos = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Stops a close still pending, then shows <paramref name="toastInfo"/> at the toast's own place.</summary>
    protected void ShowInPlace(string toastInfo)
    {
        StopRoutine(toastRoutine);
        toastMessageText.Text = LanguageInitializer.Translate(toastInfo);
        ToastRect.AnchoredPosition = new Vector2(defaultToastPos.X, defaultToastPos.Y);
        toastMessageGO.SetActive(true);
    }

    /// <summary>Starts the close: the toast hides after <see cref="StayTime"/> seconds of real time.</summary>
    protected void StayThenHide() => toastRoutine = StartRoutine(CloseAfterStay());

    private IEnumerator CloseAfterStay()
    {
        yield return StayWait;
        toastMessageGO.SetActive(false);
    }
}
