using Framework.Service;
using System.Globalization;
using Pibo.Engine;
using Pibo.Sdks.Pages;
using Pibo.Sdks.Share;
using Utils;
using ZTask;
using ZZ;
using static C.ShopConfig;

namespace Scenes.Popups;

// What the player can do on the game-over popup besides replay: share the score, open the leaderboard, rate
// the game, open the shop and buy the removal of advertisements; and the trial or review the popup offers by
// itself once the rank bar has finished.
public partial class GameOver
{
    public XButton? ShareBt, ScoreBt, RateBt, ShopBt, RemoveAdsBt;

    private PurchaseFlow? _flow;
    private Action<bool>? _restoreSuccess;
    private Action<string?>? _restoreFailed;
    private bool _shopOpen;

    internal PurchaseFlow Flow => _flow ??= new PurchaseFlow("GameOver", grantNextFrame: true, onGranted: onRemoveAdsGranted);

    private void wireButtons()
    {
        if (ShareBt is not null) ShareBt.OnClicked += onShare;
        if (ScoreBt is not null) ScoreBt.OnClicked += onScore;
        if (RateBt is not null) RateBt.OnClicked += onRate;
        if (ShopBt is not null) ShopBt.OnClicked += onShop;
        if (RemoveAdsBt is not null) RemoveAdsBt.OnClicked += onRemoveAds;
        _shopOpen = false;
        subscribePurchases();
        refreshRemoveAdsButton();
    }

    private void unwireButtons()
    {
        ShareBt?.RemoveAllListeners();
        ScoreBt?.RemoveAllListeners();
        RateBt?.RemoveAllListeners();
        ShopBt?.RemoveAllListeners();
        RemoveAdsBt?.RemoveAllListeners();
        Flow.FlushPendingGrant();
        unsubscribePurchases();
    }

    protected override void Update() => Flow.Tick(Time.deltaTime);

    /// <summary>The four purchase answers: success and failure of a purchase, success and failure of a restore.</summary>
    private void subscribePurchases()
    {
        Flow.Subscribe();
        if (G.IAPService is not { } store || _restoreSuccess is not null) return;
        _restoreSuccess = _ => Flow.Disarm();
        _restoreFailed = Flow.FailureAnswer;
        store.SetRestoreTransactionSuccessCallback(_restoreSuccess);
        store.SetRestoreFailedCallback(_restoreFailed);
    }

    private void unsubscribePurchases()
    {
        Flow.Unsubscribe();
        if (_restoreSuccess is not null) G.IAPService?.RemoveRestoreTransactionSuccessCallback(_restoreSuccess);
        if (_restoreFailed is not null) G.IAPService?.RemoveRestoreFailedCallback(_restoreFailed);
        _restoreSuccess = null;
        _restoreFailed = null;
    }

    private void onShare(XButton _)
    {
        TrackingManager.TrackTapButton("btn_share_gameover");
        var text = Format(TextHelper.GetTextByKey("content_share_gameover"), _data?.Score ?? 0);
        ShareSheet.Share(text, text + "\n" + C.Link.LinkShareApp);
    }

    private void onScore(XButton _)
    {
        TrackingManager.TrackTapButton("btn_score_gameover");
        var leaderboard = G.LeaderboardService;
        if (leaderboard is null) return;
        if (leaderboard.IsInitialized())
        {
            leaderboard.ShowLeaderboard();
            return;
        }
        leaderboard.SetLoginCallback(() =>
        {
            try { leaderboard.ShowLeaderboard(); }
            catch (Exception e) { UserHelper.DebugLog("Failed to show Leader board " + e.Message, true); }
        });
        leaderboard.Login();
    }

    // The store page is a deployment setting, so a changed address needs no new build.
    private void onRate(XButton _)
    {
        TrackingManager.TrackTapButton("btn_rate_gameover");
        PageOpener.Open(C.Link.LinkRateApp);
    }

    private void onShop(XButton _)
    {
        if (_shopOpen) return;
        _shopOpen = true;
        SceneManager.View(C.Scenes.Popups.Shop, false, true, new Shop.Data
        {
            // The shop alone answers purchases while it is open.
            OnShown = _ => unsubscribePurchases(),
            OnHidden = _ =>
            {
                _shopOpen = false;
                subscribePurchases();
                var profile = G.ProfileService;
                if (lbSliverFish is not null) lbSliverFish.text = Plain(profile?.Silver ?? 0);
                if (lbGoldFish is not null) lbGoldFish.text = Plain(profile?.Gold ?? 0);
                refreshRemoveAdsButton();
            },
        }, true);
    }

    private void onRemoveAds(XButton _) => Flow.Begin(IAPPackage.Pack05, subscription: false);

    private void onRemoveAdsGranted(string productId)
    {
        var message = IAP.TryGetValue(productId, out var row) && row.TypeAmountIAP == TypeAmountIAP.REMOVEADS
            ? TextHelper.GetTextByKey("shop.buy_removeads_successful.content")
            : "";
        TaskManager.DoSecondsAfter(() =>
        {
            refreshRemoveAdsButton();
            MessageBoxes.Show(TextHelper.GetTextByKey("shop.buy_successful.title"), message, useOkButton: true);
        }, PurchaseFlow.SuccessBoxDelay);
    }

    /// <summary>Disabled for good once advertisements are removed.</summary>
    private void refreshRemoveAdsButton()
    {
        if (RemoveAdsBt is not null && Pibo.Engine.Object.Alive(RemoveAdsBt) && (G.ProfileService?.IsRemoveAds ?? false)) RemoveAdsBt.Enable = false;
    }

    #region Trial offer or review

    /// <summary>
    /// Offers a locked hero for a rewarded video, or asks for a store review: the first offer once hero 1 has
    /// been seen unlocked at an earlier check, a repeat after more than four games over past level 6.
    /// </summary>
    private void checkTryCharacter()
    {
        var profile = G.ProfileService;
        if (profile is null || _data is null) return;
        bool hero1 = profile.IsCharacterUnlocked(1);
        bool canOffer = profile.Rank > 3 && (G.AdsService?.IsRewardedAdLoaded() ?? false) && profile.GetListCharacterLocked().Count > 0;
        if (!canOffer)
        {
            if (UserHelper.CanShowRate()) IOSReviewRequest.RequestReview();
            return;
        }
        bool first = PlayerPrefs.GetInt(C.PlayerPrefKeys.FirstTryCharacter, 0) == 0 && hero1
            && PlayerPrefs.GetInt(C.PlayerPrefKeys.HasUseCharacterFromRankReward, 0) == 1;
        bool repeat = UserHelper.GetGameOverTryCharacterCount() > 4 && _data.Level > 6;
        if (first || repeat) offerTrial();
        else if (UserHelper.CanShowRate()) IOSReviewRequest.RequestReview();
        if (hero1 && PlayerPrefs.GetInt(C.PlayerPrefKeys.HasUseCharacterFromRankReward, 0) == 0)
            PlayerPrefs.SetInt(C.PlayerPrefKeys.HasUseCharacterFromRankReward, 1);
    }

    private void offerTrial()
    {
        UserHelper.ResetGameOverTryCharacterCount();
        var replay = OnReplay;
        SceneManager.View(C.Scenes.Popups.TryCharacter, false, true, new TryCharacter.TryCharacterData
        {
            SceneOpen = C.Scenes.Popups.GameOver,
            OnPlayGame = replay,
            OnShown = controller =>
            {
                if (controller is TryCharacter trial) trial.OnPlayGameNow = () => OnReplay?.Invoke();
            },
        }, true);
    }

    #endregion
}
