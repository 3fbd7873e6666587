/*
 * Supplies the names under which remote values, local defaults and level tables are looked up.
 * RemoteConfigHelper and the default entries turn an enumerator into text with ToString, and
 * RemoteDefaultsFile accepts only that exact spelling. Renaming one therefore cuts it off from its
 * remote value and from its entries in the defaults file.
 */
namespace Kubrino.Game;

/// <summary>Remote configuration keys; each enumerator's name is the key sent and stored.</summary>
public enum RemoteConfigKey
{
    /// <summary>
    /// Zero is the enum's default, so a key field that was never set reads as this enumerator.
    /// </summary>
    start_level_show_interstitial = 0,
    interstitial_time_gap = 1,
    display_list_view_ads = 2,
    level_show_cross_app = 3,
    app_sku_ignore_list = 4,
    cross_app_data = 5,
    replace_level = 6,
    show_banner_enable = 7,
    seconds_to_dispose_ads = 8,
    use_open_ads_as_interstitial = 9,
    mediation_platform = 10,
    load_native_ads = 11,
    force_disable_test_ads = 12,

    admob_inter_ad_id = 20,
    admob_banner_ad_id = 21,
    admob_native_banner_ad_id = 22,
    admob_rewarded_ad_id = 23,
    admob_open_ad_id = 24,

    max_inter_ad_id = 30,
    max_banner_ad_id = 31,
    max_native_banner_ad_id = 32,
    max_rewarded_ad_id = 33,
    max_open_ad_id = 34,

    policy_url = 100,
    more_game_url = 101,
    fan_page_url = 102,
    notifications = 103,
    notify_day_title = 104,
    notify_day_content = 105,
    notify_week_title = 106,
    notify_week_content = 107,
    game_play_level_log = 108,
    game_play_level_pass_to_rate = 109,
    undo_default = 110,
    remote_enable = 111,
    internet_connection = 112,
    internet_connection_level = 113,

    /// <summary>
    /// A name alone makes no level table: GetValueByLevel finds a key only after ResolveDataByLevel
    /// was given it.
    /// </summary>
    by_level_condition_interstitial_time_gap = 150,
    by_level_condition_admob_banner_id = 151,
    by_level_condition_admob_interstitial_id = 152,
    by_level_condition_admob_rewarded_id = 153,
    by_level_condition_admob_open_id = 154,
    by_level_condition_admob_native_id = 155,

    by_level_condition_max_banner_id = 160,
    by_level_condition_max_interstitial_id = 161,
    by_level_condition_max_rewarded_id = 162,
    by_level_condition_max_open_id = 163,
    by_level_condition_max_native_id = 164,
}
