using Framework;

public static partial class C
{
    /// <summary>
    /// Addresses of outside pages. They differ per deployment, so they are read from the deployment settings;
    /// a missing or malformed one reads as the empty text, which no page opener opens, and is logged.
    /// </summary>
    public static class Link
    {
        public static string LinkRealTimeDatabaseFeedback => Address(Framework.Service.DatabaseService.UrlSetting, "the feedback database");
        public static string LinkShareApp => Address("link_share_app", "sharing the game");
        public static string LinkRateApp => Address("link_rate_app", "rating the game");
        public static string LinkQoliX => Address("link_qolix", "the first other app's page");
        public static string LinkGostrelApp => Address("link_gostrel_app", "the second other app's page");
        public static string LinkCrossPromo => LinkQoliX;
        public static string LinkFivelApp => Address("link_fivel_app", "the third other app's page");
        public static string LinkPrivacyPolicy => Address("link_privacy_policy", "the privacy policy page");
        public static string LinkTermOfUse => Address("link_term_of_use", "the terms of use page");
        public static string LinkFanpage => Address("link_fanpage", "the community page");

        private static string Address(string key, string whatStaysOff) =>
            DeploymentSettings.GetWellFormed(key, IsWebAddress, whatStaysOff) ?? "";

        private static bool IsWebAddress(string text) =>
            Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
    }
}
