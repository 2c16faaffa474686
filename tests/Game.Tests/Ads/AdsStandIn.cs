using Framework;
using Framework.Service.Ads;
using Pibo.Sdks.Ads;

namespace Pibo.Game.Tests.Ads;

/// <summary>
/// The advertisement SDK stand-in set up for a test: test keys and units, ready on the first frame, and
/// by default loads that never answer, so an advertisement is there only where a test puts one.
/// </summary>
internal static class AdsStandIn
{
    public const string SdkKey = "TestKey_0123456789-abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789abc";
    public const string Banner = "00000000000000b1";
    public const string Interstitial = "00000000000000c1";
    public const string Rewarded = "00000000000000d1";
    public const string Splash = "00000000000000e1";

    private static readonly (string Setting, string Value)[] Settings =
    {
        (AdsService.SdkKeySetting, SdkKey), (AdsService.BannerIdSetting, Banner), (AdsService.InterstitialIdSetting, Interstitial),
        (AdsService.RewardedIdSetting, Rewarded), (AdsService.SplashIdSetting, Splash),
    };

    /// <summary>Test keys in the environment, a fresh SDK that is ready on the next frame and answers no load unless told.</summary>
    public static void Configure(double fillRate = 1, float loadSeconds = float.PositiveInfinity)
    {
        foreach (var (setting, value) in Settings) Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor(setting), value);
        DeploymentSettings.Reload();
        AdsService.ResetEvents();
        AdsSdk.Script.InitFrames = 0;
        AdsSdk.Script.FillRate = fillRate;
        AdsSdk.Script.LoadSeconds = loadSeconds;
    }

    /// <summary>
    /// A service set up as the start-up does it; the SDK's ready notice starts its loading on the next frame.
    /// <paramref name="before"/> runs once the stand-in is set up and before the service reads its settings.
    /// </summary>
    public static AdsService CreateService(double fillRate = 1, float loadSeconds = float.PositiveInfinity, Action? before = null)
    {
        Configure(fillRate, loadSeconds);
        before?.Invoke();
        var ads = new AdsService();
        var init = ads.Initialize();
        while (init.MoveNext()) { }
        return ads;
    }

    public static void Forget()
    {
        foreach (var (setting, _) in Settings) Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor(setting), null);
        DeploymentSettings.Reload();
        AdsService.ResetEvents();
    }

    extension(AdsService ads)
    {
        /// <summary>Whether a rewarded video is loaded; setting it fills or expires one at the SDK.</summary>
        public bool RewardedAdReady
        {
            get => ads.IsRewardedAdLoaded();
            set
            {
                if (value) AdsSdk.Script.FillNow(AdFormat.Rewarded, AdsService.REWARDED_AD_ID);
                else AdsSdk.Script.Expire(AdsService.REWARDED_AD_ID);
            }
        }

        /// <summary>Whether the current interstitial unit is loaded; setting it fills or expires that unit at the SDK.</summary>
        public bool InterstitialReady
        {
            get => ads.IsInterstitialLoaded();
            set
            {
                if (value) AdsSdk.Script.FillNow(AdFormat.Interstitial, ads.CurrentInterstitialUnit);
                else AdsSdk.Script.Expire(ads.CurrentInterstitialUnit);
            }
        }
    }
}
