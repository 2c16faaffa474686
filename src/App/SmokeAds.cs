using System.Collections;
using System.Numerics;
using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Sdks.Ads;

namespace Pibo.App;

/// <summary>
/// The scripted session's part with advertisements: it watches a rewarded video to its end and closes it,
/// closes interstitials with their own button once it appears, and takes the pictures of each.
/// </summary>
internal static class SmokeAds
{
    /// <summary>Waits for the video the continue asked for, watches it to its end and closes it.</summary>
    public static IEnumerator WatchVideo(Action<string> shoot, Func<bool> timedOut)
    {
        yield return new WaitUntil(() => AdsSdk.ShowingUnit is { Format: AdFormat.Rewarded } || timedOut());
        yield return new WaitForSecondsRealtime(AdsSdk.Script.RewardedSeconds / 2);
        shoot("08-rewarded-playing");
        yield return new WaitForSecondsRealtime(AdsSdk.Script.RewardedSeconds / 2 + 0.4f);
        shoot("09-rewarded-end");
        PressClose();
    }

    /// <summary>Photographs an interstitial mid-countdown and with its close button, then closes it.</summary>
    public static IEnumerator CloseInterstitial(Action<string> shoot, Func<bool> timedOut)
    {
        yield return new WaitUntil(() => AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial } || timedOut());
        yield return new WaitForSecondsRealtime(1.5f);
        shoot("10-interstitial-countdown");
        yield return new WaitUntil(() => GameObject.Find("AdCloseButton") is not null || timedOut());
        yield return new WaitForSecondsRealtime(0.3f);
        shoot("11-interstitial-close");
        PressClose();
    }

    /// <summary>Closes an interstitial whose close button is up; true when it did.</summary>
    public static bool CloseFinishedInterstitial() => AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial } && PressClose();

    public static bool IsInterstitialShowing => AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial };

    public static bool IsBannerShowing => AdsSdk.IsBannerShowing(AdsService.BANNER_ID);

    public static IEnumerator ShootDebugger(Action<string> shoot)
    {
        AdsSdk.ShowMediationDebugger();
        yield return new WaitForSecondsRealtime(0.4f);
        shoot("13-ads-debugger");
        if (GameObject.Find("AdsDebuggerClose")?.GetComponent<Button>() is { } close) Click(close);
    }

    private static bool PressClose()
    {
        if (GameObject.Find("AdCloseButton")?.GetComponent<Button>() is not { } close) return false;
        Click(close);
        Log.Info("Smoke: closed the advertisement with its button");
        return true;
    }

    private static void Click(Button button) =>
        button.OnPointerClick(new PointerEventData { position = HeadlessCentre(button) });

    private static Vector2 HeadlessCentre(Button button) =>
        button.transform is RectTransform rect ? rect.WorldRect().center : Vector2.Zero;
}
