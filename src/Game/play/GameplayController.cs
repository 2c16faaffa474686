/*
 * Runs the play screen from activation to leaving. OnActive takes the payload, hooks the save
 * callback and fills the display; OnShown subscribes to the board, starts the game, wires the
 * buttons and begins the offers; OnHidden stops the timer and takes the subscriptions off again.
 * In between, board events arrive as handler calls, and coroutines count the score and the level
 * bar up in small steps. The shared _score holds the number on screen, while _showing and _isShown
 * let a delayed offer tell whether its showing is still current. The _isGameover and _isOMC flags
 * decide what goes into a save.
 */
using System.Collections;
using System.Globalization;
using Data;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using UI;
using Utils;
using ZTask;
using ZZ;
using static C.GameplayConfig;

namespace Gameplay;

/// <summary>
/// The play screen. It owns no game rules: it activates the board with the scene's payload, turns the
/// board's events into the heads-up display while shown, hands taps back to the board or to popups, and
/// runs the screen's side of a continue, a game over and a replay.
/// </summary>
public partial class GameplayController : Controller
{
    /// <summary>Opens the play screen; the tutorial can be asked for even when it has been passed.</summary>
    public class Data : ZZ.Data
    {
        /// <summary>
        /// Goes to the board's Setup, and while true it also holds back the daily reward popup.
        /// </summary>
        public bool ForcePlayTutorial;
    }

    private const float ScoreStepSeconds = 0.08f;
    /// <summary>
    /// A rise is split into this many equal steps: 80 points go up by 10 at a time, with seven
    /// waits of 0.08 seconds between the eight updates.
    /// </summary>
    private const int ScoreSteps = 8;
    private const float LevelStepSeconds = 0.01f;
    /// <summary>
    /// The bubble waits 1.5 seconds, grows for 0.3, stays for 3 and shrinks for 0.3, so one run
    /// takes 5.1 seconds.
    /// </summary>
    private const float BoardPopupWait = 1.5f;
    private const float BoardPopupScaleSeconds = 0.3f;
    private const float BoardPopupStay = 3f;

    public GameController? GameController;
    public EffectController? EffectController;

    /// <summary>
    /// GameplayScene.Build fills these references. They are nullable, and the handlers here skip a
    /// widget that is not set.
    /// </summary>
    public XButton? PauseBt, ShopBt, GachaBt, DiscountBtn, LuckyDrawBtn;
    public XText? BestScoreText, SliverText, GoldText;
    public LevelProcess? levelProcess;
    public Vacuum? Vacuum;
    public GiftHolder? GiftHolder;
    public ButtonBooster? LightingBt, ScratchingBt, PurringBt;
    /// <summary>The lucky-draw button's widget on <see cref="LuckyDrawBtn"/>: its state, countdown and no-video bubble.</summary>
    public LuckyDrawButton? LuckyDrawBtnUI;

    public GameObject? BoardDecoTopForIpX;
    /// <summary>
    /// The scene points BoarScore at the level bar's own transform, so a scale set through it
    /// changes the level card.
    /// </summary>
    public Transform? BoarScore, BoarBestScore;
    public GameObject? boardPopup;
    public GameObject? _blockALLRaycast;

    /// <summary>
    /// Stays null until a valid payload arrives; a payload of the wrong type throws before the
    /// assignment and leaves the old value.
    /// </summary>
    private Data? _data;
    private int _score;
    /// <summary>A popup opened from a HUD button is up; the HUD's offers read it.</summary>
    internal bool _isOpenPopup;
    /// <summary>
    /// The top boards are moved relative to where they stand, so this flag keeps a repeated
    /// updateUI from pushing them down again.
    /// </summary>
    private bool didSetupTopBoard;
    /// <summary>
    /// Kept so that a new bubble can stop the animation of the one before.
    /// </summary>
    private Sequence? seq;
    private readonly List<Reward> _rewards = new();

    private readonly Action<GameData> _onSaveGameData;

    /// <summary>
    /// The delegate is made here because a field initialiser cannot refer to an instance method.
    /// OnActive installs it and OnHidden compares against it.
    /// </summary>
    public GameplayController() => _onSaveGameData = onSaveGameData;

    /// <summary>The score the screen shows now; it trails the board's during a count-up.</summary>
    public int ShownScore => _score;
    public bool IsOMC => _isOMC;
    public bool IsGameover => _isGameover;

    public override string SceneName() => C.Scenes.Gameplay;

    /// <summary>
    /// Exceptions end here as a log entry. With a missing or wrong payload the steps after the
    /// throw do not run, while the save hook set before it stays in place.
    /// </summary>
    public override void OnActive(ZZ.Data? data)
    {
        try
        {
            if (G.GameDataService is { } saved) saved.OnSaving = _onSaveGameData;
            _data = data as Data ?? throw new ArgumentException("the play screen needs a GameplayController.Data payload");
            GameController!.Setup(_data.ForcePlayTutorial);
            _isOpenPopup = false;
            _showInterstitialCount = 0;
            DiscountBtn?.gameObject.SetActive(UserHelper.IsInIAPPromotionDay());
            levelProcess?.Init();
            // Comes after the board's Setup because updateUI reads the score from the board.
            updateUI();
            updateTutorialActive();
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed OnActive GameplayController. " + e.Message, true);
        }
    }

    public override void OnShown()
    {
        UserHelper.DebugLog("GameplayController OnShown", true);
        var game = GameController;
        if (game is null) return;
        // A new number marks links left from an earlier showing as stale, even though _isShown
        // becomes true again.
        _showing++;
        _isShown = true;
        // Subscribing comes before Init and the timer, so events the board raises while starting
        // already reach the display.
        subscribe(game);
        game.Init();
        game.startTimer();
        wireButtons(game);
        LuckyDrawBtnUI?.OnShown();
        checkAndShowDailyReward(DailyRewardDelay);
    }

    /// <summary>
    /// Ends the showing first, so a delayed offer that comes due from now on opens nothing.
    /// </summary>
    public override void OnHidden()
    {
        _isShown = false;
        _showing++;
        var game = GameController;
        game?.stopTimer();
        // Clears the hook while it is still this screen's own; a callback that someone else has
        // installed since is left alone.
        if (G.GameDataService is { } saved && saved.OnSaving == _onSaveGameData) saved.OnSaving = null;
        if (game is not null) unsubscribe(game);
        // Pairs with the handlers added in wireButtons. Without it, a second showing would answer
        // one tap twice.
        PauseBt?.RemoveAllListeners();
        ShopBt?.RemoveAllListeners();
        GachaBt?.RemoveAllListeners();
        DiscountBtn?.RemoveAllListeners();
        LuckyDrawBtn?.RemoveAllListeners();
        LuckyDrawBtnUI?.OnHidden();
    }

    public override void OnFocus(bool isFocus)
    {
        // Regaining focus rereads the profile and the board, so coins or a best score changed in
        // the meantime show up.
        if (isFocus) updateUI();
        GameController?.OnFocus(isFocus);
    }

    // Every board event is subscribed here and only here: the button wiring after the game has started
    // must not add the skill-reminder handler a second time, or the bubble would play twice.
    private void subscribe(GameController game)
    {
        game.OnGameOver += onGameover;
        game.OnOMC += onOMC;
        game.OnUpdateScore += onUpdateScore;
        game.OnLoadBlockCount += onLoadBlockCount;
        game.OnUpdateBlockCount += onUpdateBlockCount;
        game.OnUpdateCoin += onUpdateCoin;
        game.OnClaimGiftBlocks += claimGiftBlocks;
        game.OnClaimFreeGoldGiftBlocks += claimFreeGoldGiftBlocks;
        game.OnSaveGiftBlocks += saveGiftBlocks;
        game.OnGiftBlocksShow += onGiftBlockShow;
        game.OnTutorialCompleted += onTutorialCompleted;
        game.OnShowBoosterHelper += onShowBoosterHelper;
        game.OnShowBoosterNotif += onShowBoosterNotif;
        game.OnShowBoardPopup += onShowBoardPopup;
        if (GiftHolder is not null)
        {
            GiftHolder.OnClaimGiftBlockRewards += claimGiftBlocks;
            GiftHolder.OnHideBlockRewards += hideBlockRewards;
        }
        if (GiftBox is not null) GiftBox.OnClaimGiftBoxRewards += claimGiftBox;
    }

    /// <summary>
    /// Must mirror subscribe entry by entry: a handler missing here would stay attached and run
    /// twice after the next showing.
    /// </summary>
    private void unsubscribe(GameController game)
    {
        game.OnGameOver -= onGameover;
        game.OnOMC -= onOMC;
        game.OnUpdateScore -= onUpdateScore;
        game.OnLoadBlockCount -= onLoadBlockCount;
        game.OnUpdateBlockCount -= onUpdateBlockCount;
        game.OnUpdateCoin -= onUpdateCoin;
        game.OnClaimGiftBlocks -= claimGiftBlocks;
        game.OnClaimFreeGoldGiftBlocks -= claimFreeGoldGiftBlocks;
        game.OnSaveGiftBlocks -= saveGiftBlocks;
        game.OnGiftBlocksShow -= onGiftBlockShow;
        game.OnTutorialCompleted -= onTutorialCompleted;
        game.OnShowBoosterHelper -= onShowBoosterHelper;
        game.OnShowBoosterNotif -= onShowBoosterNotif;
        game.OnShowBoardPopup -= onShowBoardPopup;
        if (GiftHolder is not null)
        {
            GiftHolder.OnClaimGiftBlockRewards -= claimGiftBlocks;
            GiftHolder.OnHideBlockRewards -= hideBlockRewards;
        }
        if (GiftBox is not null) GiftBox.OnClaimGiftBoxRewards -= claimGiftBox;
    }

    private void wireButtons(GameController game)
    {
        if (PauseBt is not null) PauseBt.OnClicked += onPause;
        foreach (var button in Boosters())
        {
            // The booster callbacks are assigned, not added, so wiring them again on a later
            // showing replaces the old ones.
            button.OnUseBooster = onUseBooster;
            button.OnDisableClicked = onBoosterDisableClicked;
            button.OnBuyBoosterComplete = game.OnBuyBoosterComplete;
            button.OnUpdateCoin = onUpdateCoin;
        }
        if (ShopBt is not null) ShopBt.OnClicked += onShop;
        if (GachaBt is not null) GachaBt.OnClicked += openGacha;
        if (DiscountBtn is not null) DiscountBtn.OnClicked += openDiscount;
        if (LuckyDrawBtn is not null) LuckyDrawBtn.OnClicked += goLuckyDraw;
    }

    /// <summary>
    /// Yields the booster buttons that are set, so callers can loop without null checks.
    /// </summary>
    private IEnumerable<ButtonBooster> Boosters()
    {
        if (LightingBt is not null) yield return LightingBt;
        if (ScratchingBt is not null) yield return ScratchingBt;
        if (PurringBt is not null) yield return PurringBt;
    }

    /// <summary>
    /// Refreshes the whole display from the profile and the board. It runs on activation and on
    /// each return of focus, so its steps have to bear repetition.
    /// </summary>
    private void updateUI()
    {
        if (BestScoreText is not null) BestScoreText.Value = (G.ProfileService?.BestScore ?? 0).ToString(CultureInfo.InvariantCulture);
        GachaBt?.gameObject.SetActive(hasGacha());
        if (LayoutHelper.IsSpecialResolution())
        {
            BoardDecoTopForIpX?.SetActive(false);
            if (BoarBestScore is not null) BoarBestScore.localScale = System.Numerics.Vector2.One;
            if (BoarScore is not null) BoarScore.localScale = System.Numerics.Vector2.One;
            levelProcess?.SetBigBoard();
            if (!didSetupTopBoard) shiftTopBoards();
        }
        onUpdateScore(GameController?.GetScore() ?? 0);
        onUpdateCoin();
        updateBooster();
    }

    private void shiftTopBoards()
    {
        // Set before the move and taken back on an exception, so a later updateUI tries again.
        didSetupTopBoard = true;
        try
        {
            shiftDown(levelProcess?.transform);
            shiftDown(BoarBestScore);
        }
        catch (Exception e)
        {
            Log.Error("Failed to move the top boards down on a tall screen: " + e.Message);
            didSetupTopBoard = false;
        }
    }

    /// <summary>
    /// Lowers the board by the padding of its LayoutHelper: with a padding of 40, a y of 100
    /// becomes 60. Without that component it stays put.
    /// </summary>
    private static void shiftDown(Transform? board)
    {
        if (board is null) return;
        var padding = board.gameObject.GetComponent<LayoutHelper>()?.PaddingY ?? 0f;
        board.localPosition -= new System.Numerics.Vector2(0, padding);
    }

    private void updateBooster()
    {
        foreach (var button in Boosters()) button.UpdateData();
    }

    /// <summary>The gacha machine's bundle is on the disk.</summary>
    private static bool hasGacha() => G.AssetBundleManager?.IsDownLoadedSticker() == true;

    /// <summary>
    /// Shows 0 for both coins when there is no profile. The gacha button is refreshed too, because
    /// its animation depends on the silver.
    /// </summary>
    private void onUpdateCoin()
    {
        var profile = G.ProfileService;
        if (SliverText is not null) SliverText.Value = (profile?.Silver ?? 0).ToString(CultureInfo.InvariantCulture);
        if (GoldText is not null) GoldText.Value = (profile?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
        updateStatusButtonGacha();
    }

    private void updateStatusButtonGacha()
    {
        if (!hasGacha() || GachaBt is null) return;
        var skeleton = GachaBt.gameObject.GetComponentInChildren<SkeletonAnimation>();
        if (skeleton is null) return;
        bool canDraw = (G.ProfileService?.Silver ?? 0) >= CostPerDrawGacha;
        var track = skeleton.AnimationState.GetCurrent(0);
        if (canDraw)
        {
            // Switches only out of idle, so a coin change does not restart the loop that is
            // already playing.
            if (track?.Animation.Name == "idle") skeleton.AnimationState.SetAnimation(0, "animation", true);
        }
        else skeleton.AnimationState.SetAnimation(0, "idle", true);
    }

    private void onUpdateScore(int score)
    {
        turnOffBoosterAlerts();
        // A new game's zero is taken over at once, with no counting.
        if (score == 0) _score = 0;
        StartCoroutine(countScore(score));
    }

    /// <summary>
    /// Moves _score towards the target in eighths of the rise. From 0 to 85 the step is 10, so
    /// eight steps reach 80 and a ninth is capped at 85.
    /// </summary>
    private IEnumerator countScore(int target)
    {
        int step = (target - _score) / ScoreSteps;
        updateScoreText(_score);
        // A rise below 8 divides to 0, which would never reach the target; going up by 1 makes a
        // rise of 5 take five steps.
        if (step == 0) step = 1;
        while (_score < target)
        {
            _score = Math.Min(_score + step, target);
            updateScoreText(_score);
            if (_score >= target) yield break;
            yield return new WaitForSecondsRealtime(ScoreStepSeconds);
        }
        // Reached when the target is not above the shown score, which is then set directly.
        _score = target;
        updateScoreText(_score);
    }

    private void updateScoreText(int shown)
    {
        levelProcess?.UpdateScore(shown);
        var profile = G.ProfileService;
        // An equal score is no new best. Above it, the best follows the count: with a best of 100,
        // a shown 106 is displayed and stored at once.
        if (profile is null || shown <= profile.BestScore) return;
        if (BestScoreText is not null) BestScoreText.Value = shown.ToString(CultureInfo.InvariantCulture);
        profile.SetBestScore(shown);
    }

    /// <summary>
    /// Turns the total block count into progress within the level: if a level starts at 50 and
    /// spans 30, a total of 62 shows as 12 of 30. A negative count is ignored.
    /// </summary>
    private void onLoadBlockCount(int blockCount, int level)
    {
        if (blockCount < 0) return;
        levelProcess?.UpdateProgress(level, LevelProcess.LevelSpan(level), blockCount - LevelProcess.LevelStart(level));
    }

    /// <summary>
    /// The level must be the one that the count before the increase belongs to, since countLevel
    /// starts from that pair.
    /// </summary>
    private void onUpdateBlockCount(int level, int blockCountBefore, int increase)
    {
        turnOffBoosterAlerts();
        if (blockCountBefore >= 0 && increase > 0) StartCoroutine(countLevel(level, blockCountBefore, increase));
    }

    private IEnumerator countLevel(int level, int blocks, int left)
    {
        var wait = new WaitForSecondsRealtime(LevelStepSeconds);
        while (left > 0)
        {
            blocks++;
            // Blocks are added one by one, so this equality cannot be jumped over. With a start of
            // 50 and a span of 30, block 80 raises the level and empties the bar.
            if (blocks - LevelProcess.LevelStart(level) == LevelProcess.LevelSpan(level))
            {
                level++;
                levelProcess?.UpdateProgress(level, LevelProcess.LevelSpan(level - 1), 0);
            }
            else levelProcess?.UpdateProgress(level, LevelProcess.LevelSpan(level), blocks - LevelProcess.LevelStart(level));
            left--;
            yield return wait;
        }
    }

    private void onShowBoardPopup()
    {
        if (boardPopup is null) return;
        // Stops a run still under way; otherwise two sequences would pull at the same scale.
        seq?.Kill();
        boardPopup.transform.localScale = System.Numerics.Vector2.Zero;
        boardPopup.SetActive(true);
        seq = DOTween.Sequence()
            .AppendInterval(BoardPopupWait)
            .Append(boardPopup.transform.DOScale(1f, BoardPopupScaleSeconds).SetEase(Ease.OutBack))
            .AppendInterval(BoardPopupStay)
            .Append(boardPopup.transform.DOScale(0f, BoardPopupScaleSeconds).SetEase(Ease.InBack));
        seq.Play();
    }

    /// <summary>Run just before the saved game is written: a finished game is never saved as unfinished.</summary>
    private void onSaveGameData(GameData snapshot)
    {
        // Takes precedence over the board's own save, so the final position of a lost game is not
        // written into the snapshot.
        if (_isGameover)
        {
            snapshot.HasSaved = false;
            G.GameDataService?.save();
            return;
        }
        // While _isOMC is set the snapshot is left as it came; otherwise the board writes its
        // state into it.
        if (!_isOMC) GameController?.SaveGame(snapshot);
    }
}
