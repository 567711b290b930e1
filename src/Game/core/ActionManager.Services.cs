using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

public static partial class ActionManager
{
    /// <summary>Query, assigned: the level in play. Asked unchecked.</summary>
    public static Func<LevelController>? ActiveLevelController;

    /// <summary>Query, assigned: the particle manager asset.</summary>
    public static Func<Services.ParticleManager>? ParticleManager;

    /// <summary>Query, assigned: the sprite manager asset.</summary>
    public static Func<Services.SpriteManager>? SpriteManager;

    /// <summary>Query, assigned: the material manager asset.</summary>
    public static Func<Services.MaterialManager>? MaterialManager;

    /// <summary>Query: an object of the pool, placed at the position under the parent (the scene root when none).</summary>
    public static Func<PoolType, Vector3, SceneObject?, SceneObject?>? GetItemFromPool;

    /// <summary>Give an object back to its pool.</summary>
    public static Action<SceneObject, PoolType>? ReturnItemToPool;

    /// <summary>Pop a rising ghost text: message, position, rise.</summary>
    public static Action<string, Vector3, float>? PopGhostText;

    /// <summary>Query: play a sound (type, return to pool when done, parent) and hand out its source. Asked unchecked.</summary>
    public static Func<AudioType, bool, SceneObject?, PoolableSound?>? PlayAudio;

    /// <summary>Query: a sound source (type, play at once, parent, return to pool when done).</summary>
    public static Func<AudioType, bool, SceneObject?, bool, PoolableSound?>? GetAudioSource;

    /// <summary>Query, assigned: a random pitch for the sound type.</summary>
    public static Func<AudioType, float>? GetRandomPitchValue;

    /// <summary>A sound or music switch or volume was stored; carries which and the volume.</summary>
    public static Action<SettingButtonType, float>? OnAudioSliderChanged;

    /// <summary>The game's time scale changed.</summary>
    public static Action? OnTimeScaleChanged;

    /// <summary>An overlay asks to stop (true) or release (false) the game's time.</summary>
    public static Action<bool>? ChangeTimeScaleStatus;

    /// <summary>The connection was lost.</summary>
    public static Action? OnInternetConnectionFailed;

    /// <summary>A connection retry succeeded.</summary>
    public static Action? OnInternetConnectionSuccess;

    /// <summary>Show a rewarded advertisement.</summary>
    public static ShowRWAdvertisement? ShowRewardedAd;

    /// <summary>Show an interstitial advertisement.</summary>
    public static ShowInterAdvertisement? ShowInterstitialAd;

    /// <summary>The interstitial countdown is over: open the coffee break.</summary>
    public static ShowInterAdvertisement? OnInterstitialCoffeeBreakRequested;

    /// <summary>A rewarded advertisement was watched to the end.</summary>
    public static Action? OnRewardedWatched;

    /// <summary>A rewarded advertisement opened (true) or closed (false).</summary>
    public static Action<bool>? OnRWStatusChanged;

    /// <summary>The banner is due for a refresh.</summary>
    public static Action? OnBannerRefreshRequested;

    /// <summary>The banner button was clicked.</summary>
    public static Action? BannerButtonClicked;

    /// <summary>Query, assigned: is the banner shown?</summary>
    public static Func<bool>? IsBannerActive;

    /// <summary>The coffee-break panel opened (true) or closed (false).</summary>
    public static Action<bool>? OnInterstitialCoffeeBreakStatusChanged;

    /// <summary>The stored ad-ticket count changed.</summary>
    public static Action? AdvertisementTicketCountChanged;
}
