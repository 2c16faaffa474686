using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using UI;
using Utils;
using ZTask;
using ZZ;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// The HUD's buttons, the gift blocks' rewards with the gift holder, the booster buttons and their helper, and
// the gift box. A reward earned is granted at once; only its card's flight and the counters wait, so leaving
// the screen or quitting mid-flight loses nothing.
public partial class GameplayController
{
    public const float HelperFadeSeconds = 0.4f;
    public const float HelperDim = 0.7f;
    public const int HelperLayerOrder = 9999;
    public const float GrantFlightDelay = 0.5f;
    public const string GiftBlockSource = "block_gift_gameplay";

    /// <summary>The dimmer and the pointing hand of the one-time lightning helper.</summary>
    public Image? _backer;
    public GameObject? _hand;
    public GiftBox? GiftBox;

    /// <summary>The tutorial game can play: the HUD's buttons wait for it to end.</summary>
    private bool tutorialPlays => GameController?.TutorialController?.CanPlay == true;

    /// <summary>The pause button: the pause popup over a running game, its replay the pause replay.</summary>
    private void onPause(XButton _)
    {
        var game = GameController;
        if (game is null || tutorialPlays || _isOpenPopup || game.IsGameNotReady() || _isGameover || _isOMC) return;
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtPauseGameplay);
        var data = new Scenes.Popups.Pause.Data { Score = game.GetScore() };
        data.OnShown = controller =>
        {
            if (controller is Scenes.Popups.Pause pause) pause.OnReplay = ReplayFromPause;
            G.GameDataService?.SaveGame();
        };
        openFromHud(C.Scenes.Popups.Pause, data, true);
    }

    private void onShop(XButton _)
    {
        var game = GameController;
        if (game is null || tutorialPlays || _isOpenPopup || game.IsGameNotReady()) return;
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtShopGameplay);
        openFromHud(C.Scenes.Popups.Shop, new ZZ.Data { OnHidden = _ =>
        {
            onUpdateCoin();
            showDiscountButton();
        } }, false);
    }

    private void openGacha(XButton _)
    {
        var game = GameController;
        if (game is null || tutorialPlays || _isOpenPopup || game.IsGameNotReady() || !hasGacha()) return;
        if (G.AssetBundleManager?.GetGachaAsset() is null) return;
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtGachaGameplay);
        openFromHud(C.Scenes.GachaMachine, new ZZ.Data(), false);
    }

    private void goLuckyDraw(XButton _)
    {
        var game = GameController;
        if (game is null || tutorialPlays || _isOpenPopup || game.IsGameNotReady() || _isGameover || _isOMC) return;
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtLuckyDrawGameplay);
        openFromHud(C.Scenes.Popups.LuckyDraw, new ZZ.Data { OnHidden = _ => updateData() }, true);
    }

    private void openDiscount(XButton _)
    {
        if (!UserHelper.IsInIAPPromotionDay() || G.ProfileService?.HasPassTutorial != true) return;
        openPopup(C.Scenes.Popups.IAPPromo, new ZZ.Data { OnHidden = _ =>
        {
            updateData();
            showDiscountButton();
        } }, true);
    }

    /// <summary>A popup of a HUD button: one at a time, the flag cleared when it closes.</summary>
    private void openFromHud(string scene, ZZ.Data data, bool animated)
    {
        var onHidden = data.OnHidden;
        data.OnHidden = controller =>
        {
            _isOpenPopup = false;
            onHidden?.Invoke(controller);
        };
        _isOpenPopup = openPopup(scene, data, animated);
    }

    /// <summary>Opens a popup over the screen; one whose screen is not built yet opens nothing, with a log line.</summary>
    private static bool openPopup(string scene, ZZ.Data data, bool animated)
    {
        if (!SceneManagement.IsRegistered(scene))
        {
            Log.Info("GameplayController: the popup \"" + scene + "\" is not built yet");
            return false;
        }
        SceneManager.View(scene, false, animated, data, false);
        return true;
    }

    private void showDiscountButton() => DiscountBtn?.gameObject.SetActive(UserHelper.IsInIAPPromotionDay());

    /// <summary>After a popup: the currencies, the boosters and, a frame later, the lucky-draw button.</summary>
    private void updateData()
    {
        var profile = G.ProfileService;
        if (GoldText is not null) GoldText.Value = (profile?.Gold ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SliverText is not null) SliverText.Value = (profile?.Silver ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        updateBooster();
        TaskManager.DoNextFrame(() =>
        {
            if (!IsDestroyed) LuckyDrawBtnUI?.Refresh();
        });
    }

    #region Gift blocks

    private void onGiftBlockShow()
    {
        if (GameController is not null) GameController.isShowingGiftBlockRewards = true;
        GiftHolder?.Show();
        if (hasGacha()) GachaBt?.gameObject.SetActive(false);
    }

    /// <summary>Gift blocks kept for later: the card flies into the holder, which then offers the reward.</summary>
    private void saveGiftBlocks(List<Block> giftBlocks)
    {
        var rewards = rewardsOf(giftBlocks);
        if (rewards.Count == 0) return;
        _rewards.Clear();
        _rewards.AddRange(rewards);
        EffectController?.MoveGiftBlockRewardToCache(rewards);
        StartCoroutine(afterRealSeconds(MoveGiftBlockToCenterInSeconds, () => GiftHolder?.SetRewards(rewards)));
    }

    /// <summary>The holder's tap: the reward for a rewarded video, or at once when none is loaded.</summary>
    private void claimGiftBlocks(List<Reward> rewards)
    {
        if (rewards.Count == 0) return;
        var held = new List<Reward>(rewards);
        _rewards.Clear();
        _rewards.AddRange(held);
        if (GameController is not null) GameController.GameOverData.NumGiftButtonClaim++;
        var helper = AdsRewardHelper.Instance;
        if (helper is null || G.AdsService?.IsRewardedAdLoaded() != true)
        {
            GiftHolder?.Hide();
            claimRewardFromGiftBlock(held);
            return;
        }
        helper.OnWatchAdsSuccess = () => giftBlockHolderViewAdsSuccess(held);
        helper.OnWatchAdsFailed = giftBlockHolderViewAdsFail;
        helper.ShowVideoAds();
        GameController?.OnFocus(false);
    }

    private void giftBlockHolderViewAdsSuccess(List<Reward> rewards)
    {
        UserHelper.DebugLog("giftBlockHolderViewAdsSuccess", true);
        GameController?.OnFocus(true);
        AdsRewardHelper.Instance?.ClearAllEvents();
        EffectController?.MoveRewardGiftBlockHolderToInventory(rewards);
        GiftHolder?.Hide();
        var reward = rewards[0];
        grant(reward);
        if (reward.Type == RewardType.Gold && GameController is not null) GameController.GameOverData.NumGold += reward.Amount;
        afterFlight(MoveGiftBlockToCenterInSeconds);
    }

    private void giftBlockHolderViewAdsFail()
    {
        UserHelper.DebugLog("giftBlockHolderViewAdsFail", true);
        GameController?.OnFocus(true);
        AdsRewardHelper.Instance?.ClearAllEvents();
        EffectController?.ClearGiftBlockReward();
        GiftHolder?.Hide();
    }

    /// <summary>Gold of 1 or 2 is free: no holder, no video.</summary>
    private void claimFreeGoldGiftBlocks(Block giftBlock)
    {
        if (!Object.Alive(giftBlock) || giftBlock.GetGiftData() is not Reward reward) return;
        GiftHolder?.Hide();
        claimRewardFromGiftBlock(new List<Reward> { reward });
    }

    /// <summary>The one-time offer accepted: the reward for a video, or at once when none is loaded.</summary>
    private void claimGiftBlocks(List<Block> giftBlocks)
    {
        var rewards = rewardsOf(giftBlocks);
        if (rewards.Count == 0) return;
        _rewards.Clear();
        _rewards.AddRange(rewards);
        var helper = AdsRewardHelper.Instance;
        if (helper is null || G.AdsService?.IsRewardedAdLoaded() != true)
        {
            GiftHolder?.Hide();
            EffectController?.ClearGiftBlockReward();
            claimRewardFromGiftBlock(rewards);
            return;
        }
        helper.OnWatchAdsSuccess = () =>
        {
            AdsRewardHelper.Instance?.ClearAllEvents();
            claimRewardFromGiftBlock(rewards);
            GiftHolder?.Hide();
        };
        helper.OnWatchAdsFailed = () =>
        {
            AdsRewardHelper.Instance?.ClearAllEvents();
            EffectController?.ClearGiftBlockReward();
            GiftHolder?.Hide();
        };
        helper.ShowVideoAds();
    }

    /// <summary>The grant: the reward now, its card to the counter half a second later, the counters when it lands.</summary>
    private void claimRewardFromGiftBlock(List<Reward> rewards)
    {
        var reward = rewards[0];
        if (reward.Type == RewardType.Gold) TrackingManager.TrackResourceEarn(GiftBlockSource, reward.Amount, 0);
        grant(reward);
        StartCoroutine(afterRealSeconds(GrantFlightDelay, () => EffectController?.MoveRewardGiftBlockToInventory(rewards)));
        afterFlight(MoveGiftBlockToCenterInSeconds + GrantFlightDelay);
    }

    private void hideBlockRewards(bool hide)
    {
        if (GameController is not null) GameController.isShowingGiftBlockRewards = false;
        if (hasGacha()) GachaBt?.gameObject.SetActive(true);
    }

    private static List<Reward> rewardsOf(List<Block> giftBlocks)
    {
        var rewards = new List<Reward>();
        foreach (var block in giftBlocks)
            if (Object.Alive(block) && block.GetGiftData() is Reward reward) rewards.Add(reward);
        return rewards;
    }

    private static void grant(Reward reward)
    {
        try { G.ProfileService?.ClaimReward(reward); }
        catch (Exception e) { UserHelper.DebugLog("Failed to grant a gift reward. Error: " + e.Message, true); }
    }

    /// <summary>The counters catch up with a reward already granted once its card has landed.</summary>
    private void afterFlight(float seconds) => StartCoroutine(afterRealSeconds(seconds, () =>
    {
        onUpdateCoin();
        updateBooster();
    }));

    private static IEnumerator afterRealSeconds(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    #endregion

    #region Gift box

    /// <summary>The box's gold, granted at once; its card flies to the gold counter, which catches up on landing.</summary>
    private void claimGiftBox(int amount)
    {
        if (amount <= 0) return;
        G.ProfileService?.AddGold(amount);
        TrackingManager.TrackResourceEarn(TrackingManager.TriggerSource.Earn.VideoAds, amount, 0);
        EffectController?.ShowGiftBoxReward(amount);
        StartCoroutine(afterRealSeconds(MoveGiftBoxToTargetInSeconds, onUpdateCoin));
    }

    #endregion

    #region Boosters

    private void onUseBooster(BoosterType type)
    {
        clearAllBoosterEffect();
        disableBoosterHelper();
        TryPlayBooster(type);
    }

    /// <summary>A booster from its button: refused mid-turn, at the end of a game, or when it would find nothing to act on; a refused booster is not spent.</summary>
    public bool TryPlayBooster(BoosterType type)
    {
        var game = GameController;
        if (game is null || _isOMC || _isGameover || game.State == GameController.GameState.Waiting || !game.CanPlayBooster(type)) return false;
        UserHelper.UseBooster();
        TrackingManager.TrackTapButtonBooster(type);
        G.ProfileService?.ConsumeBooster(type, 1);
        game.PlayBooster(type);
        return true;
    }

    private void onBoosterDisableClicked()
    {
        foreach (var button in Boosters()) button.HideLockPopup();
    }

    /// <summary>The one-time helper: the screen dims and a hand points at the lightning button, which stays bright above it.</summary>
    private void onShowBoosterHelper()
    {
        if (_backer is null) return;
        _backer.gameObject.SetActive(true);
        _backer.DOFade(HelperDim, HelperFadeSeconds).OnComplete(() =>
        {
            if (LightingBt is not null && LightingBt.gameObject.GetComponent<Canvas>() is null)
            {
                var layer = LightingBt.gameObject.AddComponent<Canvas>();
                layer.overrideSorting = true;
                layer.sortingOrder = HelperLayerOrder;
            }
            _hand?.SetActive(true);
        });
    }

    private void disableBoosterHelper()
    {
        if (_hand is { activeSelf: true }) _hand.SetActive(false);
        if (_backer is null || !_backer.gameObject.activeSelf) return;
        _backer.DOKill();
        _backer.gameObject.SetActive(false);
        _backer.color = _backer.color with { a = 0f };
        if (LightingBt?.gameObject.GetComponent<Canvas>() is { } layer) Object.DestroyImmediate(layer);
    }

    private void turnOffBoosterHelper() => disableBoosterHelper();

    private void onShowBoosterNotif(BoosterType type)
    {
        var button = type switch
        {
            BoosterType.Scratching => ScratchingBt,
            BoosterType.Purring => PurringBt,
            _ => LightingBt,
        };
        button?.Alert();
    }

    private void clearAllBoosterEffect()
    {
        foreach (var button in Boosters()) button.TurnOffAlert();
    }

    private void turnOffBoosterAlerts() => clearAllBoosterEffect();

    /// <summary>Taps on the boosters and the gift box wait while the tutorial game plays.</summary>
    private void updateTutorialActive()
    {
        bool tutorial = tutorialPlays;
        foreach (var button in Boosters()) button.IsTutorialActive = tutorial;
        if (GiftBox is not null) GiftBox.IsTutorialActive = tutorial;
    }

    private void onTutorialCompleted() => updateTutorialActive();

    #endregion
}
