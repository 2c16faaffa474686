/*
 * Shows the prize won on the wheel and grants it as the player leaves the popup. OnActive clears
 * the state of the last showing and draws the prize, OnShown connects the buttons, and OnHidden
 * disconnects them. The no-thanks button and the close cross call claimRw directly; the video
 * button reaches it through the success callback of AdsRewardHelper, after the multiplier has
 * become 2. claimRw passes the id and the multiplied amount to the static Grant, which needs
 * nothing else from the popup.
 */
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using UI;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The popup "LuckyDrawReward": the prize the wheel stopped on, granted when the popup closes, and once a
/// chance to double it for another rewarded video.
/// </summary>
public class LuckyDrawReward : Controller
{
    public class LuckyDrawRewardData : ZZ.Data
    {
        /// <summary>The prize id, "luckydraw001" to "luckydraw008", which is also its picture's key.</summary>
        public string Id = "";
        /// <summary>
        /// The amount before doubling; the label and the grant both multiply it by _multipleReward.
        /// </summary>
        public int Value;
    }

    /// <summary>
    /// Seconds from OnActive until the no-thanks button starts to appear; with the 0.5 s fade it is
    /// fully visible after 2.5 s.
    /// </summary>
    public const float NoThanksDelay = 2f;
    public const float NoThanksFade = 0.5f;
    public const float ClaimSoundVolume = 0.7f;

    public XStaticImage? Icon;
    public XButton? WatchAdsBtn, NoThankBtn, CloseBtn;
    public XText? RewardValueText;
    public CanvasGroup? NoThankCanvasGroup;

    private LuckyDrawRewardData? _data;
    private int _multipleReward = 1;
    private bool didClickOnDouble;
    private bool _claimed;
    /// <summary>
    /// Kept so that the next OnActive can cancel a wait still pending from an earlier showing.
    /// </summary>
    private Tween? _fadeIn;

    public int MultipleReward => _multipleReward;

    public override string SceneName() => C.Scenes.Popups.LuckyDrawReward;

    public override void OnActive(ZZ.Data? data)
    {
        // The player may have changed the language since the view was built.
        PopupLayout.RefreshTexts(this);
        _data = data as LuckyDrawRewardData;
        _multipleReward = 1;
        _claimed = false;
        if (_data is not null && Icon is not null)
        {
            // A picture that cannot be set only costs the image: the failure is logged and the
            // prize can still be claimed.
            try
            {
                Icon.Set(_data.Id);
                Icon.SetNativeSize();
            }
            catch (InvalidOperationException e) { Log.Warning("LuckyDrawReward: " + e.Message); }
        }
        if (NoThankCanvasGroup is not null) NoThankCanvasGroup.alpha = 0;
        updateUI();
        _fadeIn?.Kill();
        var group = NoThankCanvasGroup;
        _fadeIn = DOVirtual.DelayedCall(NoThanksDelay, () => group?.DOFade(1, NoThanksFade).SetUpdate(true), true);
    }

    public override void OnShown()
    {
        if (WatchAdsBtn is not null) WatchAdsBtn.OnClicked += _ => watchAdClicked();
        if (NoThankBtn is not null) NoThankBtn.OnClicked += _ => claimRw();
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => claimRw();
        didClickOnDouble = false;
    }

    public override void OnHidden()
    {
        // OnShown adds its handlers with += each time, so without this a popup shown again would
        // answer one tap several times.
        WatchAdsBtn?.RemoveAllListeners();
        NoThankBtn?.RemoveAllListeners();
        CloseBtn?.RemoveAllListeners();
    }

    private void updateUI()
    {
        if (RewardValueText is not null) RewardValueText.Value = ((_data?.Value ?? 0) * _multipleReward).ToString(CultureInfo.InvariantCulture);
    }

    private void watchAdClicked()
    {
        // Set on the first tap and cleared in OnShown, so a quick double tap cannot start two
        // videos.
        if (didClickOnDouble) return;
        didClickOnDouble = true;
        if (G.AdsService?.IsRewardedAdLoaded() != true || AdsRewardHelper.Instance is not { } helper)
        {
            Dialogs.ShowMessage(TextHelper.GetTextByKey("luckydraw.adsnotavailable"), TextHelper.GetTextByKey("luckydraw.pleasetryagain"));
            return;
        }
        // The helper is a shared instance, so each callback clears the events first; otherwise a
        // later video could call back into this popup.
        helper.OnWatchAdsSuccess = () =>
        {
            helper.ClearAllEvents();
            // Must come before claimRw, which reads it: a prize of 50 is then granted as 100.
            _multipleReward = 2;
            // The doubling video restarts the 150 s wait too.
            LuckyDrawCooldown.Stamp();
            claimRw();
        };
        helper.OnWatchAdsFailed = () =>
        {
            helper.ClearAllEvents();
            updateUI();
        };
        helper.ShowVideoAds();
    }

    /// <summary>Grants the prize once and closes; a second tap while the popup closes grants nothing.</summary>
    private void claimRw()
    {
        if (_claimed || _data is null) return;
        _claimed = true;
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.CollectRewardDaily, ClaimSoundVolume);
        Grant(_data.Id, _data.Value * _multipleReward);
        SceneManager.Close(true);
    }

    public static bool IsGold(string id) => id is "luckydraw001" or "luckydraw002" or "luckydraw003" or "luckydraw004";

    /// <summary>Gives a prize by its id; gold lengthens the run of gold prizes, a booster ends it.</summary>
    public static void Grant(string id, int amount)
    {
        // Without a profile nothing is granted, tracked or counted.
        if (G.ProfileService is not { } profile) return;
        if (IsGold(id))
        {
            profile.AddGold(amount);
            TrackingManager.TrackResourceEarn(TrackingManager.TriggerSource.Earn.LuckyDraw, amount, 0);
            UserHelper.AddNoBoosterReceiveLuckyDrawTurn();
            return;
        }
        var booster = id switch
        {
            "luckydraw005" or "luckydraw006" => BoosterType.Lightning,
            "luckydraw007" => BoosterType.Purring,
            "luckydraw008" => BoosterType.Scratching,
            _ => BoosterType.None,
        };
        if (booster == BoosterType.None)
        {
            UserHelper.DebugLog($"LuckyDrawReward: the prize '{id}' is not one the wheel knows; nothing is granted", true, LogLevel.Warning);
            return;
        }
        profile.UnlockBooster((int)booster);
        // SetAmountBooster takes the new total, not an increase: holding 3 and winning 2 sets 5.
        profile.SetAmountBooster(booster, amount + profile.AmountOf(booster));
        UserHelper.ResetNoBoosterReceiveLuckyDrawTurn();
    }
}
