/*
 * Ties together the names a value has on its way from the remote configuration to the local
 * settings. One group is asked of the back-end, another is the settings that RemoteConfigService
 * writes, and the integers are defaults for those settings. The two names of a value differ, so
 * nothing moves unless RemoteConfigService.apply pairs them. Adding a remote value therefore takes
 * a key in each group and a line there.
 */
namespace Framework;

/// <summary>
/// The remote configuration's keys, the settings keys it writes and their defaults. Kept apart from the
/// global tuning class <c>C</c>, whose name a class in this namespace would hide from every service.
/// </summary>
public static class RemoteConfigKeys
{
    // Remote keys.
    public const string Firebase_BannerIDKey = "zurur_admob_banner_id_android";
    /// <summary>
    /// Like the other two advertisement ids, this one is copied into AdConfigurationData in memory
    /// and has no settings key, so it must be fetched again in each run.
    /// </summary>
    public const string Firebase_InterstitialIDKey = "zurur_admob_interstitial_id_android";
    public const string Firebase_RewardedIDKey = "zurur_admob_reward_id_android";
    public const string Firebase_Use_Padding_Banner_Key = "zurur_use_padding_banner_android";
    public const string Firebase_Padding_Banner_X_Value_Key = "zurur_padding_banner_x_value_android";
    public const string Firebase_Padding_Banner_Y_Value_Key = "zurur_padding_banner_y_value_android";
    public const string FirebaseGameOverCountShowRateKey = "zurur_game_over_count_show_rate_android";
    public const string Firebase_EnableAdsKey = "zurur_enable_ads_android";
    public const string Firebase_EnableRewardAdsKey = "zurur_enable_reward_ads_android";
    /// <summary>
    /// Read as a whole number, but not stored while a claim is in progress, that is while
    /// ClaimRetentionGiftCount is not 0.
    /// </summary>
    public const string Firebase_GrantRetentionGiftKey = "grant_retention_gift_android";
    public const string Firebase_EnableCloudSave = "enable_cloud_save_android";
    public const string Firebase_EnableAdFrequence = "ad_frequency_android";
    public const string Firebase_EnableAdFrequenceFromBackground = "android_ad_frequency_from_background";
    public const string Firebase_EnableGameTune = "enable_gametune_android";
    public const string Firebase_BannerType = "banner_type_android";
    public const string Firebase_AdFrequencyDuration = "ad_frequency_duration_android";
    // Never fetched.
    public const string Firebase_Use_New_Banner_Position_Key = "new_banner_position_android";
    public const string Firebase_EnableLevelDifficuty = "level_difficulty_android";
    public const string Firebase_CPCDataUrl = "cpc_data_url";

    // Settings keys.
    public const string Use_Padding_Banner_Key = "use_padding_banner";
    public const string Padding_Banner_X_Value_Key = "padding_banner_x_value";
    /// <summary>
    /// Stored values are found by this exact text, capital Y included.
    /// </summary>
    public const string Padding_Banner_Y_Value_Key = "padding_banner_Y_value";
    public const string GameOverCountShowRateKey = "game_over_count_show_rate";
    public const string Enable_Ads_Key = "enable_ads";
    public const string Enable_Reward_Ads_Key = "enable_reward_ads";
    public const string Grant_Retention_Gift_Key = "grant_retention_gift";
    /// <summary>
    /// A value of 1 makes the next FetchData ask with a cache age of zero; apply() sets it back to
    /// 0.
    /// </summary>
    public const string ForceFetchRemoteConfigKey = "force_fetch_remote_config";
    public const string TotalNotificationKey = "total_notification";
    public const string Use_New_Banner_Position_Key = "use_new_banner_position";

    /// <summary>
    /// On/off defaults use 1 and 0, the same form in which apply() stores truth values.
    /// </summary>
    public const int DefaultUsePaddingBanner = 1;
    public const int DefaultPaddingBannerXValue = 5;
    public const int DefaultPaddingBannerYValue = 15;
    public const int DefaultGameOverCountShowRate = 5;
    public const int DefaultEnableAds = 1;
    public const int DefaultEnableRewardAds = 1;

    /// <summary>The values of "grant_retention_gift".</summary>
    public enum GrantRetentionGiftValue { None = 0, Grant3Days = 1, Grant7Days = 2 }
}
