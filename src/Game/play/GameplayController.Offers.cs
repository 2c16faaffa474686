using Pibo.Engine;
using Utils;
using ZTask;
using static C.GameplayConfig;

namespace Gameplay;

// The offers on entry: once per showing of the screen, and only when the chain last passed its check more than
// 30 minutes ago in this run, the daily reward; then, once a day, a promotion or the bundle offer; then the
// retention gift. Every link waits in game time; a link due after the screen was left opens nothing.
public partial class GameplayController
{
    public const float DailyRewardDelay = 0.5f;
    public const float PromotionDelay = 3f;
    public const float RetentionDelay = 0.5f;
    public static readonly TimeSpan OffersAgain = TimeSpan.FromMinutes(30);

    // Counts the showings of the screen; a delayed link of an earlier showing finds it changed and stops.
    private int _showing;
    private bool _isShown;

    /// <summary>Runs the action after the seconds of game time, unless the screen has been left meanwhile.</summary>
    private void whileShown(float seconds, Action action)
    {
        int showing = _showing;
        TaskManager.DoSecondsAfter(() =>
        {
            if (showing != _showing || !_isShown || IsDestroyed) return;
            action();
        }, seconds);
    }

    private void checkAndShowDailyReward(float delay)
    {
        var profile = G.ProfileService;
        if (profile is null) return;
        profile.ResetDailyRewardIfAny();
        var now = WallClock.Now;
        if (now - profile.LastTimeShowDailyReward <= OffersAgain) return;
        int launches = UserHelper.GetOpenGameCount();
        profile.LastTimeShowDailyReward = now;
        if (profile.NeedShowDailyReward() && launches >= 2 && profile.HasPassTutorial && _data?.ForcePlayTutorial != true)
        {
            whileShown(delay, () =>
            {
                bool opened = openPopup(C.Scenes.Popups.DailyReward, new ZZ.Data { OnHidden = _ =>
                {
                    updateData();
                    checkAndShowIAPPromo(PromotionDelay);
                } }, true);
                if (!opened) checkAndShowIAPPromo(PromotionDelay);
            });
            return;
        }
        checkAndShowIAPPromo(PromotionDelay);
    }

    private void checkAndShowIAPPromo(float delay)
    {
        if (G.ProfileService?.HasPassTutorial != true || !UserHelper.ShouldShowPromotionPopUp()) return;
        if (UserHelper.IsInIAPBundle1Time)
        {
            checkAndShowRetentionGift(RetentionDelay);
            return;
        }
        whileShown(delay, () =>
        {
            UserHelper.DidShowPromotionPopUp();
            if (UserHelper.IsInIAPPromotionDay() && XRandom.Range(0f, 1f) < PercentShowIAPPromo)
            {
                bool opened = openPopup(C.Scenes.Popups.IAPPromo, new ZZ.Data { OnHidden = _ =>
                {
                    updateData();
                    showDiscountButton();
                    checkAndShowRetentionGift(RetentionDelay);
                } }, true);
                if (!opened) checkAndShowRetentionGift(RetentionDelay);
                return;
            }
            checkAndShowBundleAndSubscriptionIAP();
        });
    }

    private void checkAndShowBundleAndSubscriptionIAP()
    {
        if (UserHelper.IsInIAPSubscriptionTime || UserHelper.IsInIAPBundle1Time) return;
        bool opened = openPopup(C.Scenes.Popups.IAPBundle, new ZZ.Data { OnHidden = _ =>
        {
            updateData();
            checkAndShowRetentionGift(RetentionDelay);
        } }, true);
        if (!opened) checkAndShowRetentionGift(RetentionDelay);
    }

    private void checkAndShowRetentionGift(float delay)
    {
        if (G.ProfileService?.HasPassTutorial != true || !UserHelper.NeedShowRetentionGift()) return;
        whileShown(delay, () => openPopup(C.Scenes.Popups.RetentionGift, new ZZ.Data { OnHidden = _ => updateData() }, true));
    }
}
