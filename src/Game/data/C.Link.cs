public static partial class C
{
    /// <summary>Addresses of outside pages; they differ per deployment.</summary>
    public static class Link
    {
        public const string LinkRealTimeDatabaseFeedback = "https://pibo-feedback.example.com/";
        public const string LinkShareApp = "https://store.example.com/apps/pibo";
        public const string LinkRateApp = "https://store.example.com/apps/pibo/review";
        public const string LinkQoliX = "https://store.example.com/apps/qolix";
        public const string LinkGostrelApp = "https://store.example.com/apps/gostrel";
        public const string LinkCrossPromo = LinkQoliX;
        public const string LinkFivelApp = "https://store.example.com/apps/fivel";
        public const string LinkPrivacyPolicy = "https://pibo.example.com/privacy";
        public const string LinkTermOfUse = "https://pibo.example.com/terms";
        public const string LinkFanpage = "https://community.example.com/pibo";
    }
}
