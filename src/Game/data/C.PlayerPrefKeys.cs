public static partial class C
{
    /// <summary>Keys of the settings store.</summary>
    public static class PlayerPrefKeys
    {
        // Start-up and framework.
        public const string IsEnableMusic = "is_enable_music";
        /// <summary>
        /// The settings store knows only the text, not the constant's name. Renaming the constant
        /// is harmless, but changing the text points readers at a different entry, and a value
        /// saved under the old text is no longer found.
        /// </summary>
        public const string IsEnableSound = "is_enable_sound";
        /// <summary>
        /// Name and text differ here: the member says Taptic while the stored key says haptic.
        /// Search for both when tracing this setting.
        /// </summary>
        public const string IsTapticEnable = "is_enable_haptic";
        public const string JoinDate = "join_date";
        public const string CurrentVersion = "current_version";
        public const string PreviousVersion = "previous_version";
        public const string IsUpdateNewVersion = "is_update_new_version";
        public const string Version104OpenDate = "version_104_open_date";
        public const string QualitySettings = "quality_settings";

        // Named settings values.
        public const string TotalSessionCount = "total_session_count";
        public const string OpenGameCount = "open_game_count";
        /// <summary>
        /// A separate entry from open_game_count and total_session_count. Nothing here links the
        /// three counters, so code that changes one leaves the others as they were.
        /// </summary>
        public const string TotalGameCount = "total_game_count";
        public const string TotalShowGameOverCount = "total_show_game_over_count";
        /// <summary>
        /// Separate from total_show_game_over_count above, so resetting this count leaves that one
        /// unchanged.
        /// </summary>
        public const string TotalGameOverCountForTryCharacter = "total_game_over_count_try_character";
        public const string IsReceiveFirstTimeRw = "is_receive_first_time_rw";
        public const string IsReceiveFirstTimeGift = "is_receive_first_time_gift";
        public const string IsClaimWelcomeGift = "is_claim_welcome_gift";
        public const string HasUseBooster = "has_use_booster";
        public const string HasUseCharacterSkill = "has_use_character_skill";
        /// <summary>
        /// This key and the next two mix capitals with underscores. C# string comparison is
        /// case-sensitive, so a lower-case version would be a different key.
        /// </summary>
        public const string ReOpenIAPPromotionDate = "ReOpen_IAP_Promotion_Date";
        public const string MilestonesReOpenIAPPromotionDate = "Milestones_ReOpen_IAP_Promotion_Date";
        public const string LastTimeEndIAPPromotionDate = "Last_Time_End_IAP_Promotion_Date";
        public const string NoBoosterReceiveLuckyDrawTurn = "no_booster_receive_lucky_draw_turn";
        public const string LastTimeBuySubscriptionIAP = "last_time_buy_subscription_iap";
        public const string HasSubscriptionIAP = "has_subscription_iap";
        public const string RemoveAdsSubscriptionIAP = "remove_ads_subscription_iap";
        public const string LastTimeClaimDailySubscriptionReward = "last_time_claim_daily_subscription_reward";
        public const string LastTimeBuyBundle1IAP = "last_time_buy_bundle1_iap";
        public const string RemoveAdsBundleIAP = "remove_ads_bundle_iap";
        public const string ClaimRetentionGiftCount = "claim_retention_gift_count";
        public const string LastTimeGrantRetentionGift = "last_time_grant_retention_gift";
        public const string UseCloudSave = "use_cloud_save";
        public const string UseGameTune = "use_gametune";
        public const string DidSyncCloudSave = "did_sync_cloud_save";
        public const string EnableAdFrequence = "enable_ad_frequence";
        public const string EnableDebugMode = "enable_debug_mode";
        public const string AskedGameSpeed = "asked_game_speed";
        public const string GameSpeedRatio = "game_speed_ratio";
        /// <summary>
        /// The member and its text spell the last word differently, so a search for one spelling
        /// does not find the other. Refer to the constant rather than retyping the text.
        /// </summary>
        public const string AdditionLevelDifficuty = "addition_level_difficulty";
        public const string IsEnableHint = "enable_hint";
        public const string BannerType = "banner_type";
        public const string adFrequencyDuration = "ad_frequency_duration";
        /// <summary>
        /// The text says frequency, as in ad_frequency_duration, while the EnableAdFrequence key
        /// says frequence. They are three distinct entries, so copy the exact spelling when looking
        /// one up in saved data.
        /// </summary>
        public const string EnableAdFrequenceFromBackground = "enable_ad_frequency_from_background";
        public const string askedGameTuneTime = "asked_gametune_time";
        /// <summary>
        /// The text leaves out the Time that the member name carries, so in saved data this entry
        /// looks like a plain flag.
        /// </summary>
        public const string showPromotionPopupTime = "show_promotion_popup";

        // Profile.
        public const string NumberOfGachaFailed = "number_of_times_gacha_failed";

        // Board.
        public const string LastTimeBreakHighScore = "last_time_break_high_score";

        // Play screen.
        public const string BonusVersion = "bonus_version";
        public const string TimeClaimGiftBox = "time_claim_gift_box";
        /// <summary>
        /// The text keeps a capital B in giftBox, unlike time_claim_gift_box above.
        /// </summary>
        public const string AmountOfGiftBox = "amount_of_giftBox";

        // Platform services.
        public const string IsTrackDay1Return = "is_track_day_1_return";
        public const string FirstIAP = "key_FirstIAP";
        /// <summary>
        /// Not the same entry as GameSession.TotalDuration, whose text is
        /// key_game_session_total_duration.
        /// </summary>
        public const string TotalDurationCount = "total_duration_count";
        public const string InstanceIdToken = "instance_id_token";
        public const string didSubmitDeviceToken = "did_submit_device_token";

        // Screens and popups.
        public const string FirstTryCharacter = "key_FirstTryCharacter";
        public const string HasUseCharacterFromRankReward = "has_use_character_From_Rank_Reward";

        /// <summary>
        /// The nested classes group constants in code only and add nothing to the text.
        /// Rate.HasRateApp is stored as plain key_is_rate_app, so a new key must have a text that
        /// is unique across all the groups.
        /// </summary>
        public static class Rate
        {
            public const string HasRateApp = "key_is_rate_app";
            public const string HasShowRate = "has_show_rate";
            public const string NextSessionToShowRate = "next_session_to_show_rate";
        }

        public static class CrossPromo
        {
            public const string HasClickCrossPromo = "has_click_cross_promo";
            public const string NextSessionToShowCrosssPromo = "next_session_to_show_cross_promo";
            /// <summary>
            /// The text starts with key_is_show, while the two keys above it have no key_ prefix,
            /// so no single prefix selects this group.
            /// </summary>
            public const string HasShowCrossPromo = "key_is_show_cross_promo";
        }

        public static class PushNotif
        {
            public const string NeedShowPushNotif = "need_show_push_notif";
            /// <summary>
            /// Separate from need_show_push_notif: one flag can change without the other, so code
            /// that resets the prompt must decide about each.
            /// </summary>
            public const string HasShowRequestPushNotif = "has_show_request_push_notif";
            public const string NextSessionToShowNotif = "next_session_to_show_notif";
        }

        /// <summary>
        /// Here the texts share the prefix key_game_session_, written out in full in each constant.
        /// A key added to this group needs the prefix typed in as well.
        /// </summary>
        public static class GameSession
        {
            public const string SessionOfDay = "key_game_session_session_of_day";
            public const string IsStarting = "key_game_session_is_starting";
            public const string TotalDuration = "key_game_session_total_duration";
            public const string Duration = "key_game_session_duration";
            public const string LastExitIn = "key_game_session_last_exit_in";
            public const string offlineTime = "key_game_session_offline_time";
            public const string onlineTime = "key_game_session_online_time";
            /// <summary>
            /// The text of onlineTime is the beginning of this one, so matching keys by prefix
            /// would catch both. Compare whole keys.
            /// </summary>
            public const string onlineTimeLastSave = "key_game_session_online_time_last_save";
        }

        public static class Gacha
        {
            public const string FirstTimeGetSticker = "key_first_time_get_sticker";
            /// <summary>
            /// The member name speaks of an ID, but the text reads key_get_new_sticker.
            /// </summary>
            public const string IDNewSticker = "key_get_new_sticker";
        }
    }
}
