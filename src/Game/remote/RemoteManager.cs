using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Remote;

/// <summary>
/// The game-facing registry of remote values: when created it reads every key it knows from
/// <see cref="VexRemoteConfig"/>, each with its default, and keeps the typed values for its lifetime (one per
/// scene load). A value of the wrong form for its type gives the default, with a warning in the log.
/// </summary>
public class RemoteManager : Component
{
    /// <summary>Seconds after play is pressed before the rate-us request.</summary>
    public const string RATE_US_REQUEST = "rate_us_request";

    /// <summary>Counted seconds of play between interstitials.</summary>
    public const string INTERSTITIAL_TIME = "interstitial_time";

    /// <summary>Master switch of timed interstitials.</summary>
    public const string INTERSTITIAL_ACTIVE = "interstitial_active";

    /// <summary>Coins given at the end of a coffee break.</summary>
    public const string COFFEE_BREAK_GIFT_AMOUNT = "coffee_break_gift_amount";

    /// <summary>Whether the coffee break gives coins.</summary>
    public const string COFFEE_BREAK_GIFT_STATUS = "coffee_break_gift_status";

    /// <summary>Read and kept; nothing uses it.</summary>
    public const string COFFEE_BREAK_TUTORIAL_STATE = "coffee_break_tutorial_state";

    /// <summary>Seconds the coffee-break bar takes to fill before the interstitial.</summary>
    public const string INTERSTITIAL_FILL_TIME = "interstitial_fill_time";

    /// <summary>When true, the coffee-break tutorial is never shown.</summary>
    public const string COFFEE_BREAK_LOADING_BAR_STATUS = "coffee_break_loading_bar_status";

    /// <summary>Whether an interstitial comes behind the coffee-break panel.</summary>
    public const string COFFEE_BREAK_PANEL_STATUS = "coffee_break_panel_status";

    /// <summary>Whether the coffee-break panel offers the rewarded multiplier button.</summary>
    public const string COFFEE_BREAK_RW_BUTTON_STATUS = "coffee_break_rw_button_status";

    /// <summary>Gift multiplier earned with the rewarded button.</summary>
    public const string COFFEE_BREAK_RW_BUTTON_MULTIPLIER = "coffee_break_rw_button_multiplier";

    /// <summary>Attribution token of the app-open event; empty sends none.</summary>
    public const string APP_OPEN_TOKEN = "app_open_token";

    /// <summary>Store page of the settings panel's rate button; empty shows a toast instead.</summary>
    public const string RATE_US_LINK_DRD = "rate_us_link_drd";

    /// <summary>The same for the other mobile platform; not read here.</summary>
    public const string RATE_US_LINK_IOS = "rate_us_link_ios";

    /// <summary>Counted seconds between manual banner refreshes.</summary>
    public const string BANNER_REFRESH_TIME = "banner_refresh_time";

    /// <summary>Replace the ad network's own banner refresh by the manual one.</summary>
    public const string BANNER_REFRESH_MANUALLY = "banner_refresh_manually";

    /// <summary>Scales the growing cycle part of the ball-level price.</summary>
    public const string BALL_LEVEL_PRICE_MULTIPLIER = "ball_level_price_multiplier";

    /// <summary>Scales the growing cycle part of the ball price.</summary>
    public const string BALL_PRICE_MULTIPLIER = "ball_price_multiplier";

    /// <summary>Scales the growing cycle part of the brick price.</summary>
    public const string BRICK_PRICE_MULTIPLIER = "brick_price_multiplier";

    /// <summary>Multiplies the level of cubes beyond the fixed level table.</summary>
    public const string DOWN_CUBE_POWER_MULTIPLIER = "down_cube_power_multiplier";

    /// <summary>Master switch of the cross-promotion card.</summary>
    public const string CP_IS_ACTIVE = "cross_promo_is_active";

    /// <summary>Address of the promoted-games list.</summary>
    public const string CP_JSON_URL = "cross_promo_json_url";

    /// <summary>Indexes into the promoted-games list, in display order.</summary>
    public const string CP_GAME_FUNNEL = "cross_promo_game_funnel";

    /// <summary>Minutes after the first app open until the cross-promotion starts.</summary>
    public const string CP_ACTIVATION_TIME = "cross_promo_activation_time";

    /// <summary>Seconds a card stays on screen.</summary>
    public const string CP_DISPLAY_TIME = "cross_promo_display_time";

    /// <summary>Seconds between cards while the card was closed fewer times than the limit.</summary>
    public const string CP_COOLDOWN = "cross_promo_cooldown";

    /// <summary>Seconds between cards once the limit of closings is reached.</summary>
    public const string CP_LONG_COOLDOWN = "cross_promo_long_cooldown";

    /// <summary>Closings after which the long cooldown applies.</summary>
    public const string CP_LONG_COOLDOWN_CANCEL_COUNT = "cross_promo_long_cooldown_cancel_count";

    /// <summary>Times one game is shown before the card moves to the next.</summary>
    public const string CP_CHANGE_SHOW_COUNT = "cross_promo_change_show_count";

    /// <summary>The attribution token of the app-open event when the service names none.</summary>
    public const string DefaultAppOpenToken = "m3rg7f";

    /// <summary>Where the promoted-games list is found when the service names no address.</summary>
    public const string DefaultCrossPromoJsonUrl = "https://services.mergefall.example/CrossPromo/CrossPromos.json";

    /// <summary>The display order of promoted games when the service names none, or one that does not convert.</summary>
    public const string DefaultCrossPromoGameFunnel = "0,1";

    private static RemoteManager? _instance;

    private int _rateUsRequest = 45;
    private int _interstitialTime = 70;
    private bool _interstitialActive = true;
    private int _coffeeBreakGiftAmount = 100;
    private bool _coffeeBreakGiftStatus = true;
    private bool _coffeeBreakTutorialState = true;
    private float _interstitialFillTime = 3f;
    private bool _coffeeBreakLoadingBarStatus = false;
    private bool _coffeeBreakPanelStatus = true;
    private bool _coffeeBreakRWButtonStatus = false;
    private int _coffeeBreakRWButtonMultiplier = 2;
    private string _appOpenToken = DefaultAppOpenToken;
    private string _rateUsLinkDRD = "";
    private string _rateUsLinkIOS = "";
    private int _bannerRefreshTime = 25;
    private bool _bannerRefreshManually = true;
    private float _ballLevelPriceMultiplier = 1f;
    private float _ballPriceMultiplier = 1f;
    private float _brickPriceMultiplier = 1f;
    private float _downCubePowerMultipler = 1f;
    private bool _crossPromoIsActive = true;
    private string _crossPromoJsonURL = DefaultCrossPromoJsonUrl;
    private int[] _crossPromoGameFunnel = [0, 1];
    private int _crossPromoActivationTime = 1440;
    private int _crossPromoDisplayTime = 10;
    private int _crossPromoCooldown = 50;
    private int _crossPromoLongCooldown = 100;
    private int _crossPromoLongCooldownCancelCount = 10;
    private int _crossPromoChangeShowCount = 2;

    /// <summary>The live registry of the loaded scene, found or created (hidden, named "RemoteManager") and initialised.</summary>
    public static RemoteManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (_instance != null && !_instance.IsDestroyed && _instance.World == world)
            {
                return _instance;
            }

            _instance = world.FindFirst<RemoteManager>();
            if (_instance == null)
            {
                var obj = new SceneObject(world, nameof(RemoteManager)) { Hidden = true };
                _instance = obj.AddComponent<RemoteManager>();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>Seconds after play is pressed before the rate-us request. Default 45.</summary>
    public int RateUsRequest => _rateUsRequest;

    /// <summary>Counted seconds of play between interstitials. Default 70.</summary>
    public int InterstitialTime => _interstitialTime;

    /// <summary>Master switch of timed interstitials. Default true.</summary>
    public bool InterstitialActive => _interstitialActive;

    /// <summary>Coins given at the end of a coffee break. Default 100.</summary>
    public int CoffeeBreakGiftAmount => _coffeeBreakGiftAmount;

    /// <summary>Whether the coffee break gives coins. Default true.</summary>
    public bool CoffeeBreakGiftStatus => _coffeeBreakGiftStatus;

    /// <summary>Read and kept; nothing uses it. Default true.</summary>
    public bool CoffeeBreakTutorialState => _coffeeBreakTutorialState;

    /// <summary>Seconds the coffee-break bar takes to fill before the interstitial. Default 3.</summary>
    public float InterstitialFillTime => _interstitialFillTime;

    /// <summary>When true, the coffee-break tutorial is never shown. Default false.</summary>
    public bool CoffeeBreakLoadingBarStatus => _coffeeBreakLoadingBarStatus;

    /// <summary>Whether an interstitial comes behind the coffee-break panel. Default true.</summary>
    public bool CoffeeBreakPanelStatus => _coffeeBreakPanelStatus;

    /// <summary>Whether the coffee-break panel offers the rewarded multiplier button. Default false.</summary>
    public bool CoffeeBreakRWButtonStatus => _coffeeBreakRWButtonStatus;

    /// <summary>Gift multiplier earned with the rewarded button. Default 2.</summary>
    public int CoffeeBreakRWButtonMultiplier => _coffeeBreakRWButtonMultiplier;

    /// <summary>Attribution token of the app-open event; empty sends none. Default <see cref="DefaultAppOpenToken"/>.</summary>
    public string AppOpenToken => _appOpenToken;

    /// <summary>Store page of the settings panel's rate button; empty shows a toast instead. Default empty.</summary>
    public string RateUsLinkDRD => _rateUsLinkDRD;

    /// <summary>The same for the other mobile platform; not read here. Default empty.</summary>
    public string RateUsLinkIOS => _rateUsLinkIOS;

    /// <summary>Counted seconds between manual banner refreshes. Default 25.</summary>
    public int BannerRefreshTime => _bannerRefreshTime;

    /// <summary>Replace the ad network's own banner refresh by the manual one. Default true.</summary>
    public bool BannerRefreshManually => _bannerRefreshManually;

    /// <summary>Scales the growing cycle part of the ball-level price. Default 1.</summary>
    public float BallLevelPriceMultiplier => _ballLevelPriceMultiplier;

    /// <summary>Scales the growing cycle part of the ball price. Default 1.</summary>
    public float BallPriceMultiplier => _ballPriceMultiplier;

    /// <summary>Scales the growing cycle part of the brick price. Default 1.</summary>
    public float BrickPriceMultiplier => _brickPriceMultiplier;

    /// <summary>Multiplies the level of cubes beyond the fixed level table. Default 1.</summary>
    public float DownCubePowerMultipler => _downCubePowerMultipler;

    /// <summary>Master switch of the cross-promotion card. Default true.</summary>
    public bool CrossPromoIsActive => _crossPromoIsActive;

    /// <summary>Address of the promoted-games list. Default <see cref="DefaultCrossPromoJsonUrl"/>.</summary>
    public string CrossPromoJsonURL => _crossPromoJsonURL;

    /// <summary>Indexes into the promoted-games list, in display order. Default <c>[0, 1]</c>.</summary>
    public int[] CrossPromoGameFunnel => _crossPromoGameFunnel;

    /// <summary>Minutes after the first app open until the cross-promotion starts. Default 1440.</summary>
    public int CrossPromoActivationTime => _crossPromoActivationTime;

    /// <summary>Seconds a card stays on screen. Default 10.</summary>
    public int CrossPromoDisplayTime => _crossPromoDisplayTime;

    /// <summary>Seconds between cards while the card was closed fewer times than the limit. Default 50.</summary>
    public int CrossPromoCooldown => _crossPromoCooldown;

    /// <summary>Seconds between cards once the limit of closings is reached. Default 100.</summary>
    public int CrossPromoLongCooldown => _crossPromoLongCooldown;

    /// <summary>Closings after which the long cooldown applies. Default 10.</summary>
    public int CrossPromoLongCooldownCancelCount => _crossPromoLongCooldownCancelCount;

    /// <summary>Times one game is shown before the card moves to the next. Default 2.</summary>
    public int CrossPromoChangeShowCount => _crossPromoChangeShowCount;

    /// <summary>Reads every known key with its default, in the order of the key table.</summary>
    public void Init()
    {
        var config = VexRemoteConfig.Instance;
        _rateUsRequest = ReadInt(config, RATE_US_REQUEST, 45);
        _interstitialTime = ReadInt(config, INTERSTITIAL_TIME, 70);
        _interstitialActive = ReadBool(config, INTERSTITIAL_ACTIVE, true);
        _coffeeBreakGiftAmount = ReadInt(config, COFFEE_BREAK_GIFT_AMOUNT, 100);
        _coffeeBreakGiftStatus = ReadBool(config, COFFEE_BREAK_GIFT_STATUS, true);
        _coffeeBreakTutorialState = ReadBool(config, COFFEE_BREAK_TUTORIAL_STATE, true);
        _interstitialFillTime = ReadFloat(config, INTERSTITIAL_FILL_TIME, 3f);
        _coffeeBreakLoadingBarStatus = ReadBool(config, COFFEE_BREAK_LOADING_BAR_STATUS, false);
        _coffeeBreakPanelStatus = ReadBool(config, COFFEE_BREAK_PANEL_STATUS, true);
        _coffeeBreakRWButtonStatus = ReadBool(config, COFFEE_BREAK_RW_BUTTON_STATUS, false);
        _coffeeBreakRWButtonMultiplier = ReadInt(config, COFFEE_BREAK_RW_BUTTON_MULTIPLIER, 2);
        _appOpenToken = config.Get(APP_OPEN_TOKEN, DefaultAppOpenToken);
        _rateUsLinkDRD = config.Get(RATE_US_LINK_DRD, "");
        _rateUsLinkIOS = config.Get(RATE_US_LINK_IOS, "");
        _bannerRefreshTime = ReadInt(config, BANNER_REFRESH_TIME, 25);
        _bannerRefreshManually = ReadBool(config, BANNER_REFRESH_MANUALLY, true);
        _ballLevelPriceMultiplier = ReadMultiplier(config, BALL_LEVEL_PRICE_MULTIPLIER, 1f);
        _ballPriceMultiplier = ReadMultiplier(config, BALL_PRICE_MULTIPLIER, 1f);
        _brickPriceMultiplier = ReadMultiplier(config, BRICK_PRICE_MULTIPLIER, 1f);
        _downCubePowerMultipler = ReadFloat(config, DOWN_CUBE_POWER_MULTIPLIER, 1f);
        _crossPromoIsActive = ReadBool(config, CP_IS_ACTIVE, true);
        _crossPromoJsonURL = config.Get(CP_JSON_URL, DefaultCrossPromoJsonUrl);
        _crossPromoGameFunnel = ReadFunnel(config, CP_GAME_FUNNEL, DefaultCrossPromoGameFunnel);
        _crossPromoActivationTime = ReadInt(config, CP_ACTIVATION_TIME, 1440);
        _crossPromoDisplayTime = ReadInt(config, CP_DISPLAY_TIME, 10);
        _crossPromoCooldown = ReadInt(config, CP_COOLDOWN, 50);
        _crossPromoLongCooldown = ReadInt(config, CP_LONG_COOLDOWN, 100);
        _crossPromoLongCooldownCancelCount = ReadInt(config, CP_LONG_COOLDOWN_CANCEL_COUNT, 10);
        _crossPromoChangeShowCount = ReadInt(config, CP_CHANGE_SHOW_COUNT, 2);
    }

    private static int ReadInt(VexRemoteConfig config, string key, int def) =>
        Read(config, key, def, VexRemoteConfig.TryParseInt, "a whole number");

    private static bool ReadBool(VexRemoteConfig config, string key, bool def) =>
        Read(config, key, def, VexRemoteConfig.TryParseBool, "true or false");

    private static float ReadFloat(VexRemoteConfig config, string key, float def) =>
        Read(config, key, def, VexRemoteConfig.TryParseFloat, "a number");

    // A price multiplier below 0 (or not finite) makes prices negative, and a purchase would then add money:
    // such a value is of the wrong form, like a text that is not a number.
    private static float ReadMultiplier(VexRemoteConfig config, string key, float def) =>
        Read(config, key, def, static (string? t, out float v) => VexRemoteConfig.TryParseFloat(t, out v) && v >= 0f && float.IsFinite(v), "a number of at least 0");

    private static int[] ReadFunnel(VexRemoteConfig config, string key, string def)
    {
        var text = config.Get(key, def);
        try
        {
            return VexUtil.ConvertCPFunnel(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Debug.LogWarning($"Remote value \"{key}\" = \"{text}\" is not whole numbers separated by commas; the default \"{def}\" is used.");
            return VexUtil.ConvertCPFunnel(def);
        }
    }

    private delegate bool Parser<T>(string? text, out T value);

    private static T Read<T>(VexRemoteConfig config, string key, T def, Parser<T> parse, string expected)
    {
        if (!config.variables.TryGetValue(key, out var text) || text == null)
        {
            return def;
        }

        if (parse(text, out var value))
        {
            return value;
        }

        Debug.LogWarning($"Remote value \"{key}\" = \"{text}\" is not {expected}; the default {def} is used.");
        return def;
    }
}
