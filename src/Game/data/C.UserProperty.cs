public static partial class C
{
    /// <summary>Analytics user-property names that double as settings keys.</summary>
    public static class UserProperty
    {
        /// <summary>
        /// Changing one of these strings would leave any value already saved under the old key
        /// unread.
        /// </summary>
        public const string ab_group = "ab_group";
        public const string install_version = "install_version";
        public const string appsflyer_id = "appsflyer_id";

        /// <summary>
        /// Member names differ from their strings here: levelDifficultyGroup yields the key
        /// "level_difficulty_group".
        /// </summary>
        public static class AB_TESTING_GROUP
        {
            public const string levelDifficultyGroup = "level_difficulty_group";
            public const string adFrequencyGroup = "ad_frequency_group";
        }
    }
}
