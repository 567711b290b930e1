using Mergefall.Game.Core;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>On the splash logo: its animation's end event calls <see cref="OnLogoAnimationCompleted"/>.</summary>
public class SDKLogoAnimationEventHandler : Component
{
    public void OnLogoAnimationCompleted() => SDKActions.OnSDKLogoAnimationCompleted?.Invoke();
}
