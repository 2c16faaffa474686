namespace Pibo.Sdks.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where a unit stands, as the test screen shows it.</summary>
public enum AdUnitState { NotLoaded, Loading, Ready, Showing, Failed }

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>The error codes the SDK reports with a failed load or display.</summary>
public static class AdErrorCode
{
    public const string NoNetwork = "no network";
    public const string NoFill = "no fill";
    public const string NotReady = "not ready";
    public const string AlreadyShowing = "already showing";
    public const string NotInitialized = "not initialised";
}
