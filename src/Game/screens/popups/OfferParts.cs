using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;

namespace Scenes.Popups;

/// <summary>The promotion window's countdown, shown alike by the shop's promotion row and the promotion offer.</summary>
internal static class PromotionCountdown
{
    /// <summary>
    /// Seconds from now to the end of the promotion window: three days after the first opening of this version,
    /// or, once that has passed, three days after the window last reopened.
    /// </summary>
    public static double SecondsLeft()
    {
        var now = WallClock.Now;
        var end = UserHelper.GetVersion104OpenDate().AddDays(3);
        if (end <= now) end = UserHelper.GetMilestonesReOpenIAPPromotionDate().AddDays(3);
        return (end - now).TotalSeconds;
    }

    /// <summary>One fixed step of the countdown; shows days, then hours and minutes of two digits.</summary>
    public static double Step(double secondsLeft, float stepSeconds, XText? day, XText? hour, XText? minute)
    {
        if (!UserHelper.IsInIAPPromotionDay() || secondsLeft <= 0) return secondsLeft;
        secondsLeft -= stepSeconds;
        Show(secondsLeft, day, hour, minute);
        return secondsLeft;
    }

    public static void Show(double secondsLeft, XText? day, XText? hour, XText? minute)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, secondsLeft));
        var inv = CultureInfo.InvariantCulture;
        day?.Value = ((int)left.TotalDays).ToString(inv);
        hour?.Value = left.Hours.ToString("D2", inv);
        minute?.Value = left.Minutes.ToString("D2", inv);
    }
}

/// <summary>The buy button of the seven-day subscription, as the shop and the full subscription offer show it.</summary>
internal static class SubscriptionButton
{
    /// <summary>Enabled exactly while not subscribed; the skeleton plays the state's look; subscribed shows the subscribed text.</summary>
    public static void Refresh(XButton? button, SkeletonAnimation? skeleton, XText? priceText)
    {
        bool subscribed = UserHelper.IsInIAPSubscriptionTime;
        if (button is not null) button.Enable = !subscribed;
        if (skeleton is not null && skeleton.gameObject.activeInHierarchy)
            skeleton.AnimationState.SetAnimation(0, subscribed ? ShopArt.BuyDisabledAnimation : ShopArt.BuyAnimation, true);
        if (subscribed) priceText?.Value = TextHelper.GetTextByKey("noads.subscribed.text");
    }

    /// <summary>The weekly price in the words of "membership.buy.button".</summary>
    public static string PriceLabel() =>
        Format(TextHelper.GetTextByKey("membership.buy.button"), G.IAPService?.GetLocalizedPrice(C.ShopConfig.IAPPackage.PackSubscription) ?? "");

    internal static string Format(string format, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException) { return format; }
    }
}
