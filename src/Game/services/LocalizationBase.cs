/*
 * Holds one language's texts as fields and finds them by their English wording.
 * LanguageInitializer picks the asset whose Language equals the device language, else the English
 * one, and its static Translate hands each English text to Translate here. That method maps the
 * exact English sentence to a field and gives the field's words back, or the English text when it
 * has none. The English sentences thus serve as keys: rewording one at a caller without changing
 * its case here makes the text show in English in every language.
 */
using Mergefall.Platform;
using Mergefall.Platform.Assets;

namespace Mergefall.Game.Services;

/// <summary>The fixed interface texts of one language; one asset per language in the "Languages" folder.</summary>
public class LocalizationBase : Asset
{
    /// <summary>
    /// LanguageInitializer takes the first asset in its array with the wanted value, so a second
    /// asset for the same language is passed over.
    /// </summary>
    public SystemLanguage language;

    public string TOAST_MESSAGE_AD = "";
    /// <summary>
    /// Translate has no case for this field, so filling it changes no answer of that method. Of the
    /// texts from the ad toast down to MUSIC_TEXT, it answers only with TOAST_MESSAGE_AD,
    /// RETRY_TEXT and CONTINUE_TEXT.
    /// </summary>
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

    /// <summary>The game's own texts beyond the fixed list: toasts, panels, buttons and the tutorial.</summary>
    public string TOAST_AD_NOT_COMPLETED = "";
    /// <summary>
    /// From here to the last text, each field is the answer to one case in Translate; a new text of
    /// this kind needs both the field and its case.
    /// </summary>
    public string TOAST_ALREADY_ACTIVE = "";
    public string TOAST_CONNECTION_FAILED = "";
    public string TOAST_TRY_AGAIN_LATER = "";
    public string TOAST_CANNOT_SAVE = "";
    public string TAP_TO_PLAY_TEXT = "";
    public string FIRE_RATE_TEXT = "";
    public string MAX_TEXT = "";
    /// <summary>
    /// Its key is "Ball" in mixed case, while the neighbouring MAX_TEXT answers to "MAX" in
    /// capitals.
    /// </summary>
    public string UPGRADE_BALL_TEXT = "";
    public string UPGRADE_BRICK_TEXT = "";
    public string UPGRADE_LEVEL_TEXT = "";
    public string LEVEL_COMPLETE_TEXT = "";
    public string NEXT_TEXT = "";
    public string LEVEL_FAILED_TEXT = "";
    public string COFFEE_BREAK_TEXT = "";
    public string COFFEE_BREAK_INTRO_TEXT = "";
    public string COFFEE_BREAK_VIDEO_TEXT = "";
    public string TAP_TO_CONTINUE_TEXT = "";
    public string WATCH_TEXT = "";
    public string SPECIAL_BALLS_TEXT = "";
    public string FIRE_BALLS_TEXT = "";
    public string COINS_TEXT = "";
    public string CONNECTION_LOST_TEXT = "";
    public string CONNECTION_PAUSED_TEXT = "";
    public string PLAY_NOW_TEXT = "";
    public string TUTORIAL_DRAG_TEXT = "";
    public string TUTORIAL_BUY_TEXT = "";
    public string TUTORIAL_MERGE_TEXT = "";
    public string BUY_A_BRICK_TEXT = "";
    public string MERGE_THEM_TEXT = "";
    public string NO_INTERNET_TEXT = "";
    public string STARTUP_CONNECTION_TEXT = "";

    /// <summary>The device language this asset serves.</summary>
    public SystemLanguage Language => language;

    /// <summary>
    /// This language's words for one of the game's English texts (a toast, a caption, a title): the text itself
    /// when it is not one of them or this asset leaves it empty, so an untranslated text shows in English.
    /// </summary>
    public string Translate(string english)
    {
        // Strings are compared whole and with case: "RETRY" finds RETRY_TEXT, but "Retry" falls to
        // the last arm and gives null. A label joined with a number misses too: "Level" is found,
        // "Level 5" is not, so the word has to be translated before the number is added.
        var words = english switch
        {
            "Ad is not ready!" => TOAST_MESSAGE_AD,
            "RETRY" => RETRY_TEXT,
            "CONTINUE" => CONTINUE_TEXT,
            "Ad is not completed!" => TOAST_AD_NOT_COMPLETED,
            "Already Active!" => TOAST_ALREADY_ACTIVE,
            "Internet connection failed!" => TOAST_CONNECTION_FAILED,
            "Try again later" => TOAST_TRY_AGAIN_LATER,
            "Progress cannot be saved!" => TOAST_CANNOT_SAVE,
            "TAP TO PLAY" => TAP_TO_PLAY_TEXT,
            "FIRE RATE" => FIRE_RATE_TEXT,
            "MAX" => MAX_TEXT,
            "Ball" => UPGRADE_BALL_TEXT,
            "Brick" => UPGRADE_BRICK_TEXT,
            "Level" => UPGRADE_LEVEL_TEXT,
            "LEVEL COMPLETE!" => LEVEL_COMPLETE_TEXT,
            "NEXT" => NEXT_TEXT,
            "LEVEL FAILED" => LEVEL_FAILED_TEXT,
            "COFFEE BREAK" => COFFEE_BREAK_TEXT,
            "Now and then the game takes a short coffee break for an ad, and gives you coins for waiting." => COFFEE_BREAK_INTRO_TEXT,
            "Watch a video instead, and the gift is multiplied!" => COFFEE_BREAK_VIDEO_TEXT,
            "TAP TO CONTINUE" => TAP_TO_CONTINUE_TEXT,
            "WATCH" => WATCH_TEXT,
            "SPECIAL BALLS!" => SPECIAL_BALLS_TEXT,
            "FIRE BALLS!" => FIRE_BALLS_TEXT,
            "COINS!" => COINS_TEXT,
            "Connection Lost" => CONNECTION_LOST_TEXT,
            "The game is paused until the connection is back." => CONNECTION_PAUSED_TEXT,
            "Play now" => PLAY_NOW_TEXT,
            "Drag the brick to the glowing slot" => TUTORIAL_DRAG_TEXT,
            "Tap the brick button to buy a brick" => TUTORIAL_BUY_TEXT,
            "Drop a brick on its twin to merge them" => TUTORIAL_MERGE_TEXT,
            "Buy a brick!" => BUY_A_BRICK_TEXT,
            "Merge them!" => MERGE_THEM_TEXT,
            "No Internet Connection" => NO_INTERNET_TEXT,
            "Mergefall needs a connection to start. Check your network and try again." => STARTUP_CONNECTION_TEXT,
            _ => null,
        };
        // Null (no case matched) and "" (field left unfilled) both give the English text back; a
        // field holding only a space counts as filled and is shown.
        return string.IsNullOrEmpty(words) ? english : words;
    }
}
