using Mergefall.Platform;
using Mergefall.Platform.Assets;

namespace Mergefall.Game.Services;

/// <summary>The fixed interface texts of one language; one asset per language in the "Languages" folder.</summary>
public class LocalizationBase : Asset
{
    public SystemLanguage language;

    public string TOAST_MESSAGE_AD = "";
    public string HIGH_SCORE = "";
    public string CLAIM = "";
    public string FAIL = "";
    public string YOU_NEED_MORE_DIAMOND = "";
    public string SWIPE_TO_PLAY = "";
    public string LVL_TEXT = "";
    public string RATE = "";
    public string SOUND = "";
    public string VIBRATION = "";
    public string RESTART = "";
    public string EXIT = "";
    public string RESUME = "";
    public string GET = "";
    public string SHOP = "";
    public string TAP_AND_HOLD = "";
    public string GET_FREE_TEXT = "";
    public string UNLOCK_RANDOM_TEXT = "";
    public string SUCCESS_TEXT = "";
    public string YOU_FAILED_TEXT = "";
    public string RETRY_TEXT = "";
    public string SECOND_CHANCE_TEXT = "";
    public string OPEN_ALL_TEXT = "";
    public string CONTINUE_TEXT = "";
    public string ON_TEXT = "";
    public string OFF_TEXT = "";
    public string SHOWROOM_CLAIM_TEXT = "";
    public string MUSIC_TEXT = "";

    /// <summary>The settings panel's notification switch.</summary>
    public string NOTIFICATION_TEXT = "";

    /// <summary>The device language this asset serves.</summary>
    public SystemLanguage Language => language;
}
