/*
 * Supplies a fixed, ordered list of settings as pairs of key and text, with numbers and switches
 * written as text too. The placeholder constant is shared with PromotedGames, which puts it before
 * its picture paths, so both lists can name this server without knowing its address.
 */
namespace Mergefall.Backend;

/// <summary>The values a fresh remote-values file starts with: the game's own defaults, as text.</summary>
internal static class RemoteDefaults
{
    /// <summary>Replaced by the address the request came to, so the list is served by this backend.</summary>
    public const string SelfPlaceholder = "{self}";

    /// <summary>
    /// Each key appears once and keeps to the form ValidKey accepts, so an operator can set any of
    /// them later; a new entry should do the same. The list address is stored with the placeholder
    /// still in it.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Values =
    [
        new("rate_us_request", "45"),
        new("interstitial_time", "70"),
        new("interstitial_active", "true"),
        new("coffee_break_gift_amount", "100"),
        new("coffee_break_gift_status", "true"),
        new("coffee_break_tutorial_state", "true"),
        new("interstitial_fill_time", "3"),
        new("coffee_break_loading_bar_status", "false"),
        new("coffee_break_panel_status", "true"),
        new("coffee_break_rw_button_status", "false"),
        new("coffee_break_rw_button_multiplier", "2"),
        new("app_open_token", "m3rg7f"),
        new("rate_us_link_drd", ""),
        new("rate_us_link_ios", ""),
        new("banner_refresh_time", "25"),
        new("banner_refresh_manually", "true"),
        new("ball_level_price_multiplier", "1"),
        new("ball_price_multiplier", "1"),
        new("brick_price_multiplier", "1"),
        new("down_cube_power_multiplier", "1"),
        new("cross_promo_is_active", "true"),
        new("cross_promo_json_url", SelfPlaceholder + "/CrossPromo/CrossPromos.json"),
        new("cross_promo_game_funnel", "0,1"),
        new("cross_promo_activation_time", "1440"),
        new("cross_promo_display_time", "10"),
        new("cross_promo_cooldown", "50"),
        new("cross_promo_long_cooldown", "100"),
        new("cross_promo_long_cooldown_cancel_count", "10"),
        new("cross_promo_change_show_count", "2"),
    ];
}
