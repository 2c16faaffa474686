public static partial class C
{
    /// <summary>Ids the audio player plays clips by.</summary>
    public static class AudioIds
    {
        public static class Music
        {
            public const string BgMusic = "bg_music";
        }

        /// <summary>
        /// Code uses the constant's name and the audio player its string. These are compile-time
        /// constants, so an assembly that uses one carries its own copy, and a changed id reaches
        /// it only when it is rebuilt.
        /// </summary>
        public static class Sound
        {
            /// <summary>
            /// Unlike CompleteRows, the three begin sounds have no list to index, so a caller names
            /// the one it wants.
            /// </summary>
            public const string Begin_1 = "begin_1";
            public const string Begin_2 = "begin_2";
            public const string Begin_3 = "begin_3";
            public const string GameOver = "game_over";
            public const string NoMoreMove = "no_more_move";
            public const string DropBlock = "drop_block";
            public const string Combo = "combo";
            public const string SuckUpBlock = "suck_up_block";
            public const string StartLightning = "start_lightning";
            public const string BreakBestScore = "best_score";
            public const string PlusMoveEnd = "plus_move_end";
            /// <summary>
            /// The three sticker ids are spelled exactly like their constants, with capitals, while
            /// the others here are lower case with underscores. C# compares strings by case, so
            /// keep the letters as they are.
            /// </summary>
            public const string StickerShaking = "StickerShaking";
            public const string StickerDrop = "StickerDrop";
            public const string StickerCollectPopup = "StickerCollectPopup";
            public const string Firework = "firework_explosion";
            public const string FishRaise = "fish_raise";
            /// <summary>
            /// The id does not follow the name here: searching for "coins" will not find the clip
            /// "earn_fishes". GiftBlockClear and BreakBestScore differ from their ids too.
            /// </summary>
            public const string EarnCoins = "earn_fishes";
            public const string GiftBlockClear = "block_gift_appear";
            public const string QoliPurringkillSkill = "qoli_purring_skill";
            public const string AddBooster = "add_booster";
            public const string Wizard = "wizard";
            public const string Freezing = "freezing";
            public const string CollectRewardDaily = "collect_reward_daily";
            public const string BuyBoosterSuccess = "buy_booster_success";
            public const string IceWindFly = "ice_wind_fly";
            public const string IceBreak = "ice_break";
            public const string ButtonClick = "button_click";
            public const string NewRank = "new_rank";
            public const string NewRankReceiveReward = "new_rank_receive_reward";
            /// <summary>
            /// The spelling of the constant and of the id differ, so neither can be derived from
            /// the other.
            /// </summary>
            public const string QoliLighningSkill = "qoli_lightning_skill";
            public const string QoliFreezeSkill = "qoli_freeze_skill";

            /// <summary>A cleared row plays one of these.</summary>
            public static readonly IReadOnlyList<string> CompleteRows = ["wew1", "wew2"];

            /// <summary>The volume each of <see cref="CompleteRows"/> is played at.</summary>
            public static readonly IReadOnlyList<float> CompleteRowVolumes = [0.64000005f, 0.28f];

            /// <summary>The volume of the combo sound.</summary>
            public const float ComboVolume = 0.8f;
        }
    }
}
