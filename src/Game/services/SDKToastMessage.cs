using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>
/// The start-up scene's toast: shows a message in place for half a second of real time. The last one
/// created owns <see cref="SDKActions.SDKToastMessage"/>.
/// </summary>
public class SDKToastMessage : ToastBase
{
    /// <summary>Shows <paramref name="toastInfo"/> in place, restarting a message that is still up.</summary>
    public void Message(string toastInfo)
    {
        ShowInPlace(toastInfo);
        StayThenHide();
    }

    protected override void Awake()
    {
        base.Awake();
        SDKActions.SDKToastMessage = Message;
    }
}
