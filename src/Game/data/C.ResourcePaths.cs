public static partial class C
{
    /// <summary>Content assets loaded by resource path.</summary>
    public static class ResourcePaths
    {
        public const string DailyChallenge = "Data/DailyChallenge";
        public const string Sticker = "Data/Sticker";
        public const string DailyReward = "Data/DailyReward";
        public const string Text = "Data/Text";
        /// <summary>
        /// Data/Text is the beginning of this path, yet the two name different assets. Compare
        /// whole paths, and change a path only together with the asset it names.
        /// </summary>
        public const string TextLocaliza = "Data/TextLocaliza";
        public const string LocalNotifications = "Data/LocalNotifications";
        public const string LuckyDraw = "Data/LuckyDraw";
    }
}
