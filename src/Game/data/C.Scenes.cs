public static partial class C
{
    /// <summary>Names of the full screens; each screen's controller reports its own.</summary>
    public static class Scenes
    {
        public const string Home = "Home";
        public const string Gameplay = "Gameplay";
        public const string Shop = "Shop";
        public const string Loading = "Loading";
        /// <summary>
        /// The text is Gacha, not the member's name. Code that compares a reported screen name must
        /// use this constant, since the text GachaMachine would not match.
        /// </summary>
        public const string GachaMachine = "Gacha";
        public const string StickerCollection = "StickerCollection";
        public const string Statistics = "Statistics";

        /// <summary>Names of the popups and views opened on top of a screen.</summary>
        public static class Popups
        {
            public const string MessageBox = "MessageBox";
            public const string Settings = "Settings";
            public const string YesNo = "YesNo";
            public const string Feedback = "Feedback";
            public const string Rate = "Rate";
            public const string CrossPromo = "CrossPromo";
            public const string GameOver = "GameOver";
            public const string OMC = "OMC";
            /// <summary>
            /// Takes its text from the screen constant, so both are Shop and the name alone cannot
            /// tell the popup from the full screen. The Scenes qualifier is needed: a bare Shop
            /// would refer to this constant itself, and a constant defined by itself does not
            /// compile.
            /// </summary>
            public const string Shop = Scenes.Shop;
            public const string Pause = "Pause";
            public const string RequestPermission = "RequestPermission";
            public const string TutorialComplete = "TutorialComplete";
            public const string ClaimGift = "ClaimGift";
            public const string RewardReceive = "RewardReceive";
            public const string BuyBooster = "BuyBooster";
            public const string DailyReward = "DailyReward";
            public const string IAPPromo = "IAPPromo";
            public const string IAPSubscription = "IAPSubscription";
            public const string IAPFullSubscription = "IAPFullSubscription";
            public const string DailySubscriptionReward = "DailySubscriptionReward";
            public const string IAPBundle = "IAPBundle";
            /// <summary>
            /// LuckyDraw and LuckyDrawReward are two popups, and the first name begins the second,
            /// so compare names whole. The same holds for DailyReward beside
            /// DailySubscriptionReward only in their first word.
            /// </summary>
            public const string LuckyDraw = "LuckyDraw";
            public const string LuckyDrawReward = "LuckyDrawReward";
            public const string TryCharacter = "TryCharacter";
            public const string BonusGold = "BonusGold";
            public const string Redeem = "Redeem";
            public const string RetentionGift = "RetentionGift";
            public const string ProgressSyncSaveGame = "ProgressSyncSaveGame";
            /// <summary>
            /// The text repeats the member's spelling exactly. If either is respelled, whatever is
            /// looked up under this name has to change with it.
            /// </summary>
            public const string ConfimSyncSaveGame = "ConfimSyncSaveGame";
        }
    }
}
