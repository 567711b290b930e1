using System.Globalization;
using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>
/// The one gateway to the preference store: every key with its type and default. Nothing is cached;
/// every getter reads the store and every setter writes it at once. Flags are stored as 1 or 0 and read
/// as on only when the stored value is exactly 1.
/// </summary>
public static partial class PrefManager
{
    public const string COFFEE_BREAK_PANEL_TUTO = "coffee_break_panel_tuto";
    public const string RATE_US_REQUEST_PREF = "rate_us_request_pref";
    public const string AD_TICKET_PKEY = "ad_ticket";
    public const string CROSS_PROMO_ACTIVATED = "cp_activated";
    public const string CROSS_PROMO_CANCEL_COUNTER = "cp_cancel_counter";
    public const string CROSS_PROMO_FIRST_OPEN_DATE = "cp_first_app_open_date";
    public const string PKEY_DIAMOND = "diamond";
    public const string PKEY_SOUND_FX_VOLUME = "sound_volume";
    public const string PKEY_SOUND_FX_STATE = "sound_state";

    public static readonly string PKEY_MUSIC = "Music";
    public static readonly string PKEY_PUSH_NOTIFICATION = "push_notification_status";
    public static readonly string PKEY_MUSIC_VOLUME = "music_volume";
    public static readonly string PKEY_MUSIC_STATE = "Music_state";

    /// <summary>The level number the game plays (1 on a fresh install).</summary>
    public static int GetLevel() => GetInt(VexUtil.PKEY_LEVEL, 1);

    public static void SetLevel(int level) => SetInt(VexUtil.PKEY_LEVEL, level);

    public static void ResetLevel() => SetLevel(1);

    public static void IncrementLevel() => SetLevel(GetLevel() + 1);

    /// <summary>Subtracts one; nothing stops it below 1.</summary>
    public static void DecrementLevel() => SetLevel(GetLevel() - 1);

    public static int GetMoney() => GetInt(VexUtil.PKEY_MONEY, 0);

    /// <summary>Stores the money, then raises <see cref="ActionManager.OnMoneyChanged"/>.</summary>
    public static void SetMoney(int money)
    {
        SetInt(VexUtil.PKEY_MONEY, money);
        ActionManager.OnMoneyChanged?.Invoke();
    }

    /// <summary>Adds the delta (any sign) and raises the change once; the sum stops at the ends of the int range instead of wrapping.</summary>
    public static void ChangeMoney(int delta) => SetMoney(AddSaturated(GetMoney(), delta));

    public static int GetDiamond() => GetInt(PKEY_DIAMOND, 100);

    /// <summary>Stores the diamonds, then raises <see cref="ActionManager.OnDiamondChanged"/>.</summary>
    public static void SetDiamond(int diamond)
    {
        SetInt(PKEY_DIAMOND, diamond);
        ActionManager.OnDiamondChanged?.Invoke();
    }

    /// <summary>Adds the delta (any sign) and raises the change once; the sum stops at the ends of the int range.</summary>
    public static void ChangeDiamond(int delta) => SetDiamond(AddSaturated(GetDiamond(), delta));

    /// <summary>The game settings' sound switch, 1 on, 0 off.</summary>
    public static int GetSound() => GetInt(VexUtil.PKEY_SOUND, 1);

    public static void SetSound(int value) => SetInt(VexUtil.PKEY_SOUND, value);

    /// <summary>The game settings' music switch, 1 on, 0 off.</summary>
    public static int GetMusic() => GetInt(VexUtil.PKEY_MUSIC, 1);

    public static void SetMusic(int value) => SetInt(VexUtil.PKEY_MUSIC, value);

    /// <summary>Vibration, 1 on, 0 off.</summary>
    public static int GetVibration() => GetInt(VexUtil.PKEY_VIBRATION, 1);

    public static void SetVibration(int value) => SetInt(VexUtil.PKEY_VIBRATION, value);

    public static bool IsSoundFXActive() => GetFlag(PKEY_SOUND_FX_STATE, true);

    /// <summary>Stores the switch, then raises the audio change with the stored sound volume.</summary>
    public static void SetSoundFXActive(bool active)
    {
        SetFlag(PKEY_SOUND_FX_STATE, active);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.SoundFX, GetSoundFXVolume());
    }

    public static float GetSoundFXVolume() => GetFloat(PKEY_SOUND_FX_VOLUME, 1f);

    /// <summary>Stores the volume, then raises the audio change with it.</summary>
    public static void SetSoundFXVolume(float volume)
    {
        SetFloat(PKEY_SOUND_FX_VOLUME, volume);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.SoundFX, volume);
    }

    public static bool IsMusicActive() => GetFlag(PKEY_MUSIC_STATE, true);

    /// <summary>Stores the switch, then raises the audio change with the stored music volume.</summary>
    public static void SetMusicActive(bool active)
    {
        SetFlag(PKEY_MUSIC_STATE, active);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.Music, GetMusicVolume());
    }

    public static float GetMusicVolume() => GetFloat(PKEY_MUSIC_VOLUME, 1f);

    /// <summary>Stores the volume, then raises the audio change with it.</summary>
    public static void SetMusicVolume(float volume)
    {
        SetFloat(PKEY_MUSIC_VOLUME, volume);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.Music, volume);
    }

    public static bool IsPushNotificationActive() => GetFlag(PKEY_PUSH_NOTIFICATION, false);

    public static void SetPushNotification(bool active) => SetFlag(PKEY_PUSH_NOTIFICATION, active);

    /// <summary>Set when a level is restarted through a level change, cleared by Play; the game never reads it.</summary>
    public static bool IsByPass() => GetFlag(VexUtil.PKEY_BYPASS, false);

    public static void SetByPass(int value) => SetInt(VexUtil.PKEY_BYPASS, value);

    /// <summary>The coffee-break panel's tutorial has been shown.</summary>
    public static bool IsCoffeeBreakPanelTutoPlayed
    {
        get => GetFlag(COFFEE_BREAK_PANEL_TUTO, false);
        set => SetFlag(COFFEE_BREAK_PANEL_TUTO, value);
    }

    public static bool IsRateUsRequested() => GetFlag(RATE_US_REQUEST_PREF, false);

    public static void SetRateUsRequested(bool requested) => SetFlag(RATE_US_REQUEST_PREF, requested);

    /// <summary>The player's ad tickets. A negative value is ignored; any other is stored and announced.</summary>
    public static int AdvertisementTicket
    {
        get => GetInt(AD_TICKET_PKEY, 0);
        set
        {
            if (value < 0)
            {
                return;
            }

            SetInt(AD_TICKET_PKEY, value);
            ActionManager.AdvertisementTicketCountChanged?.Invoke();
        }
    }

    public static bool HasAdvertisementTicketKey() => HasKey(AD_TICKET_PKEY);

    /// <summary>Records that cross-promotion has been activated.</summary>
    public static void CPActivated() => SetInt(CROSS_PROMO_ACTIVATED, 1);

    public static bool IsCPActivated() => GetFlag(CROSS_PROMO_ACTIVATED, false);

    public static int GetCPCancelCount() => GetInt(CROSS_PROMO_CANCEL_COUNTER, 0);

    /// <summary>Counts one more close of the cross-promotion.</summary>
    public static void CPCanceled() => SetInt(CROSS_PROMO_CANCEL_COUNTER, GetCPCancelCount() + 1);

    /// <summary>Whether the first open date has been stored.</summary>
    public static bool HasFirstOpenDate() => HasKey(CROSS_PROMO_FIRST_OPEN_DATE);

    /// <summary>
    /// Asks the online clock for the local time, stores it as the first open date and then calls back.
    /// Offline nothing is stored and the callback never runs.
    /// </summary>
    public static void SetFirstOpenDate(Action? callback) =>
        DateTimeController.GetDateTime(date => StoreFirstOpenDate(date, callback));

    /// <summary>
    /// The stored first open date; the largest date (to the second) when none is stored, the smallest
    /// when the stored text does not parse.
    /// </summary>
    public static DateTime GetFirstOpenTime()
    {
        var text = GetString(CROSS_PROMO_FIRST_OPEN_DATE, FormatDate(DateTime.MaxValue));
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : DateTime.MinValue;
    }

    internal static void StoreFirstOpenDate(DateTime localTime, Action? callback)
    {
        SetString(CROSS_PROMO_FIRST_OPEN_DATE, FormatDate(localTime));
        callback?.Invoke();
    }

    private static string FormatDate(DateTime date) => date.ToString("G", CultureInfo.CurrentCulture);

    private static int AddSaturated(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);

    private static bool GetFlag(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetFlag(string key, bool value) => SetInt(key, value ? 1 : 0);
}
