using System.Globalization;

namespace Mergefall.Game.Services;

/// <summary>Picks a currency or a settings switch by enumeration value, over the preference keys.</summary>
public static class VexUtil
{
    public const string PKEY_LEVEL = "Level";
    public const string PKEY_MONEY = "Money";
    public const string PKEY_SOUND = "Sound";
    public const string PKEY_MUSIC = "Music";
    public const string PKEY_VIBRATION = "Vibration";
    public const string PKEY_BYPASS = "Bypass";

    /// <summary>The toast of a failed connection retry.</summary>
    public const string INTERNET_CONNECTION_FAILED = "Internet connection failed!";

    /// <summary>The toast shown when a link the game needs is not configured.</summary>
    public const string TRY_AGAIN_LATER = "Try again later";

    /// <summary>Whether the switch is on; unknown switches are off.</summary>
    public static bool IsActive(SettingButtonType type) => type switch
    {
        SettingButtonType.PushNotification => PrefManager.IsPushNotificationActive(),
        SettingButtonType.SoundFX => PrefManager.IsSoundFXActive(),
        SettingButtonType.Music => PrefManager.IsMusicActive(),
        SettingButtonType.Vibration => PrefManager.GetVibration() == 1,
        _ => false,
    };

    /// <summary>The balance of money or diamonds; 0 for the other types.</summary>
    public static int GetCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Gold => PrefManager.GetMoney(),
        CurrencyType.Diamond => PrefManager.GetDiamond(),
        _ => 0,
    };

    /// <summary>Whether the balance covers the price; always false for the other types.</summary>
    public static bool HasEnoughCurrency(CurrencyType type, int price) =>
        (type == CurrencyType.Gold || type == CurrencyType.Diamond) && GetCurrency(type) >= price;

    /// <summary>Adds the amount (any sign) to money or diamonds; the other types change nothing.</summary>
    public static void ChangeCurrency(CurrencyType type, int amount)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                PrefManager.ChangeMoney(amount);
                break;
            case CurrencyType.Diamond:
                PrefManager.ChangeDiamond(amount);
                break;
        }
    }

    /// <summary>Adds the callback to the currency's change event; the other types are ignored.</summary>
    public static void AddCurrencyListener(CurrencyType type, Action callback)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                Core.ActionManager.OnMoneyChanged += callback;
                break;
            case CurrencyType.Diamond:
                Core.ActionManager.OnDiamondChanged += callback;
                break;
        }
    }

    /// <summary>Removes the callback from the currency's change event; the other types are ignored.</summary>
    public static void RemoveCurrencyListener(CurrencyType type, Action callback)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                Core.ActionManager.OnMoneyChanged -= callback;
                break;
            case CurrencyType.Diamond:
                Core.ActionManager.OnDiamondChanged -= callback;
                break;
        }
    }

    /// <summary>The currency a gift pays in; <see cref="CurrencyType.None"/> for unknown values.</summary>
    public static CurrencyType GetCurrencyType(CurrencyGiftType type) => type switch
    {
        CurrencyGiftType.Gold => CurrencyType.Gold,
        CurrencyGiftType.Diamond => CurrencyType.Diamond,
        _ => CurrencyType.None,
    };

    /// <summary>
    /// The cross-promotion funnel: the text split at every ',' and each piece read as a whole number (white space
    /// around it allowed). Throws <see cref="FormatException"/> for a piece that is not one, an empty piece included.
    /// </summary>
    public static int[] ConvertCPFunnel(string cpFunnel)
    {
        ArgumentNullException.ThrowIfNull(cpFunnel);
        var pieces = cpFunnel.Split(',');
        var funnel = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            funnel[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return funnel;
    }
}
