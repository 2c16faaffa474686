/*
 * Carries a finished game to the next one through delayed steps and popup callbacks. onOMC sweeps
 * the board and opens the offer: doOMC resumes the game, closeOMC passes on to onGameover without
 * a second sweep. gameOverSequence then leads to the permission popup or the interstitial, and
 * both end in showGameOver, whose popup replays. ReplayFromPause is the other way into replay(),
 * with its own interstitial. Both interstitial paths share the handler fields and the time-out,
 * and a non-null _interstitialClose means one is still awaited.
 */
using System.Collections;
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using Utils;
using ZTask;
using ZZ;

using Object = Pibo.Engine.Object;

namespace Gameplay;

// The end of a game on the play screen: the sweep into the vacuum, the continue offer, the praise line,
// the interstitial around a game, the game-over popup, and the two ways into a new game.
public partial class GameplayController
{
    /// <summary>
    /// Counted from the start of the sweep, so the offer comes 1 s later than the 2.2 s
    /// gameOverSequence allows for the same sweep.
    /// </summary>
    public const float ShowOMCDelay = 3.2f;
    public const float SweepSeconds = 2.2f;
    public const float BeforeTextSeconds = 0.2f;
    public const float AfterTextSeconds = 2.5f;
    public const float GameOverAfterPermission = 0.5f;
    public const float GameOverWithoutInterstitial = 0.1f;
    public const float GameOverAfterInterstitial = 0.5f;
    public const float ReplayAfterInterstitial = 0.2f;
    /// <summary>An interstitial that has not closed by then never will; the game goes on without it.</summary>
    public const float InterstitialCloseTimeout = 45f;

    /// <summary>
    /// While this or _isGameover is set, the pause button, the lucky draw and the boosters refuse
    /// to act. Turning the offer down leaves it set; replay() clears both.
    /// </summary>
    private bool _isOMC;
    private bool _isGameover;
    /// <summary>
    /// Set as soon as the popup is scheduled, not when it appears, so a second request during the
    /// delay is dropped too.
    /// </summary>
    private bool isShowingGameOver;
    /// <summary>
    /// Interstitials tried since the last replay. canShowAds needs it at 0, which limits a game to
    /// one, and both replay entries reset it.
    /// </summary>
    private int _showInterstitialCount;
    private GameObject? _textEffGameOver;
    private Tween? _tweenShowOMC;
    private Coroutine? _interstitialTimeout;
    /// <summary>
    /// Kept in a field because the same delegate must be handed back to unsubscribe, and because
    /// clearing it marks the wait as settled.
    /// </summary>
    private Action<string>? _interstitialClose;
    private Action<string>? _interstitialShowing;

    /// <summary>
    /// Raises the tap blocker but does not lower it: that is left to the offer's OnHidden or to
    /// gameOverSequence.
    /// </summary>
    private void vacummVacuumCleanAllBlock()
    {
        _blockALLRaycast?.SetActive(true);
        Vacuum?.AnimSuck();
        GameController?.VacuumCleanAllBlock();
    }

    private void onOMC(int score, bool useGold)
    {
        turnOffBoosterAlerts();
        // The game's statistics are written when the offer is turned down: their library loads meanwhile.
        G.SQLiteHelper?.WarmUp();
        _isOMC = true;
        vacummVacuumCleanAllBlock();
        // A pending offer is replaced, so two calls in a row cannot open two popups.
        _tweenShowOMC?.Kill();
        _tweenShowOMC = DOTween.Sequence().AppendInterval(ShowOMCDelay).AppendCallback(() =>
        {
            _tweenShowOMC = null;
            var data = new OMC.Data { Score = score, UseGold = useGold };
            data.OnShown = controller =>
            {
                if (controller is not OMC omc) return;
                // Wired once the popup is shown, since its controller first arrives with this
                // callback.
                omc.OnContinue = doOMC;
                omc.OnClose = closeOMC;
            };
            data.OnHidden = _ => _blockALLRaycast?.SetActive(false);
            SceneManager.View(C.Scenes.Popups.OMC, false, true, data, false);
        });
        _tweenShowOMC.Play();
    }

    private void doOMC()
    {
        SceneManager.Close(true);
        Vacuum?.AnimIdle();
        GameController?.DoOneMoreChance();
        _isOMC = false;
    }

    private void closeOMC(int score)
    {
        SceneManager.Close(true);
        onGameover(score, false);
    }

    private void onGameover(int score, bool sweep)
    {
        turnOffBoosterAlerts();
        GameController?.TrackGameOverDetail();
        _isGameover = true;
        StartCoroutine(gameOverSequence(score, sweep));
    }

    /// <summary>
    /// With the sweep the steps take 2.2 + 0.2 + 2.5 = 4.9 s, without it 2.7 s. It runs on this
    /// behaviour, so replay() can cut it short at any wait.
    /// </summary>
    private IEnumerator gameOverSequence(int score, bool sweep)
    {
        _blockALLRaycast?.SetActive(true);
        if (sweep)
        {
            vacummVacuumCleanAllBlock();
            yield return new WaitForSeconds(SweepSeconds);
        }
        yield return new WaitForSeconds(BeforeTextSeconds);
        _textEffGameOver = EffectController?.PlayGameOverTextEffect();
        UserHelper.AddGameOverCount();
        UserHelper.AddGameOverTryCharacterCount();
        yield return new WaitForSeconds(AfterTextSeconds);
        _blockALLRaycast?.SetActive(false);
        // The permission question takes the interstitial's place: both of its answers go straight
        // to showGameOver.
        if (UserHelper.CanShowPushNotifPermission()) showPermission(score);
        else showInterstitialThenGameOver(score, GameOverWithoutInterstitial);
    }

    private void showPermission(int score)
    {
        var data = new RequestPermission.Data
        {
            OnYes = () =>
            {
                SceneManager.Close(true);
                G.LocalNotificationService?.ShowNotificationPopup();
                showGameOver(score, GameOverAfterPermission);
            },
            OnNo = () =>
            {
                SceneManager.Close(true);
                showGameOver(score, GameOverAfterPermission);
            },
        };
        SceneManager.View(C.Scenes.Popups.RequestPermission, false, true, data, false);
    }

    /// <summary>
    /// A missing profile or ads service counts as no, so the callers go on without an interstitial.
    /// </summary>
    private bool canShowAds() =>
        (G.ProfileService?.NeedShowAds ?? false) && _showInterstitialCount <= 0 && (G.AdsService?.IsInterstitialLoaded() ?? false);

    private void showInterstitialThenGameOver(int score, float delay)
    {
        if (canShowAds())
        {
            try
            {
                // Counted before the attempt, so a failed one also uses up this game's
                // interstitial.
                _showInterstitialCount++;
                _interstitialClose = onInterstitialClose;
                _interstitialShowing = onInterstitialShowed;
                G.AdsService?.AddInterstitialCloseEvent(_interstitialClose);
                // A display failure comes as the failure event and never as a close: the popup must not wait for it.
                G.AdsService?.AddInterstitialLoadFailedEvent(_interstitialClose);
                G.AdsService?.AddInterstitialShowingEvent(_interstitialShowing);
                waitForInterstitial(() => onInterstitialClose("timeout"));
                // Paused before showing: a service that closes within the call must find the music to resume.
                G.AudioPlayer?.PauseLoopBackgroundMusic();
                G.AdsService?.ShowInterstitial(true);
                // From here the popup depends on onInterstitialClose, reached by the close event,
                // the failure event or the time-out.
                return;
            }
            catch (Exception e)
            {
                UserHelper.DebugLog("Failed to show the interstitial before game over. Error: " + e.Message, true);
                // Unhooked before falling through to showGameOver, so a late event or the time-out
                // finds nothing to settle.
                dropInterstitialHandlers();
            }
        }
        showGameOver(score, delay);
    }

    private void onInterstitialShowed(string unit)
    {
        UserHelper.DebugLog("onInterstitialShowed", true);
        if (_interstitialShowing is not null) G.AdsService?.RemoveInterstitialShowingEvent(_interstitialShowing);
        _interstitialShowing = null;
    }

    private void onInterstitialClose(string unit)
    {
        // The close and the time-out race; whichever comes first wins.
        if (_interstitialClose is null) return;
        UserHelper.DebugLog("onInterstitialClose", true);
        dropInterstitialHandlers();
        // Cleared so that showGameOver below does not turn the request away.
        isShowingGameOver = false;
        // The event brings only a string, so the score is read from the controller's field.
        showGameOver(_score, GameOverAfterInterstitial);
        resumeMusic();
    }

    /// <summary>
    /// Ends the wait as a whole: it unsubscribes the handlers, clears the fields and stops the
    /// time-out. Fields already null are skipped, so it may be called at any stage.
    /// </summary>
    private void dropInterstitialHandlers()
    {
        if (_interstitialClose is not null)
        {
            G.AdsService?.RemoveInterstitialCloseEvent(_interstitialClose);
            G.AdsService?.RemoveInterstitialLoadFailedEvent(_interstitialClose);
        }
        if (_interstitialShowing is not null) G.AdsService?.RemoveInterstitialShowingEvent(_interstitialShowing);
        _interstitialClose = null;
        _interstitialShowing = null;
        stopInterstitialTimeout();
    }

    /// <summary>
    /// Only one time-out runs at a time; a new wait first stops the previous one.
    /// </summary>
    private void waitForInterstitial(Action onTimeout)
    {
        stopInterstitialTimeout();
        _interstitialTimeout = TaskManager.StartCoroutine(interstitialTimeout(onTimeout));
    }

    private void stopInterstitialTimeout()
    {
        if (_interstitialTimeout is null) return;
        TaskManager.StopCoroutine(_interstitialTimeout);
        _interstitialTimeout = null;
    }

    // Real time, on the persistent runner: an interstitial may hold game time, and it outlives the screen.
    private IEnumerator interstitialTimeout(Action onTimeout)
    {
        yield return new WaitForSecondsRealtime(InterstitialCloseTimeout);
        // Cleared before onTimeout runs: that leads to dropInterstitialHandlers, which would
        // otherwise stop the very coroutine it is called from.
        _interstitialTimeout = null;
        UserHelper.DebugLog("The interstitial did not close within " + InterstitialCloseTimeout.ToString(CultureInfo.InvariantCulture) + " s; going on", true);
        if (Object.Alive(this)) onTimeout();
    }

    /// <summary>
    /// A failure is logged and not thrown, so the replay that follows it in
    /// onReplayInterstitialClose still happens.
    /// </summary>
    private static void resumeMusic()
    {
        try { G.AudioPlayer?.ResumeLoopBackgroundMusic(); }
        catch (Exception e) { UserHelper.DebugLog("Failed to resume ResumeLoopBackgroundMusic. Error: " + e.Message, true); }
    }

    private void showGameOver(int score, float delay)
    {
        UserHelper.DebugLog("Show GameOver after " + delay.ToString(CultureInfo.InvariantCulture), true);
        if (isShowingGameOver) return;
        isShowingGameOver = true;
        TaskManager.DoSecondsAfter(() =>
        {
            // The delay runs on the task runner and can outlast this screen, so both are checked
            // again before the results are read.
            if (!Object.Alive(this) || GameController is null) return;
            var data = new GameOver.GameOverData
            {
                Score = score,
                IsBreakBestScore = GameController.IsBreakBestScore,
                BlockCount = GameController.BlockCount,
                Level = GameController.Level,
            };
            data.OnShown = controller =>
            {
                if (controller is GameOver popup) popup.OnReplay = replayFromGameOver;
                G.AudioPlayer?.PlaySound(C.AudioIds.Sound.GameOver);
            };
            data.OnHidden = _ =>
            {
                isShowingGameOver = false;
                _blockALLRaycast?.SetActive(false);
            };
            SceneManager.View(C.Scenes.Popups.GameOver, false, true, data, false);
        }, delay);
    }

    private void replayFromGameOver()
    {
        SceneManager.Close(true);
        // Gives the next game its own interstitial. None is tried here, as this game's chance came
        // before the popup.
        _showInterstitialCount = 0;
        replay();
    }

    /// <summary>The pause popup's replay: the best score is kept, and an interstitial may come first.</summary>
    public void ReplayFromPause()
    {
        turnOffBoosterAlerts();
        var profile = G.ProfileService;
        int score = GameController?.GetScore() ?? 0;
        if (profile is not null && score > profile.BestScore) profile.SetBestScore(score);
        SceneManager.Close(true);
        _showInterstitialCount = 0;
        if (!canShowAds())
        {
            replay();
            return;
        }
        _showInterstitialCount++;
        G.AudioPlayer?.PauseLoopBackgroundMusic();
        _interstitialClose = onReplayInterstitialClose;
        G.AdsService?.AddInterstitialCloseEvent(_interstitialClose);
        G.AdsService?.AddInterstitialLoadFailedEvent(_interstitialClose);
        waitForInterstitial(() => onReplayInterstitialClose("timeout"));
        try { G.AdsService?.ShowInterstitial(true); }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to show the interstitial before replay. Error: " + e.Message, true);
            // A throw is handled like a close, so the handlers are dropped, the music resumes and
            // the replay goes ahead.
            onReplayInterstitialClose("");
        }
    }

    private void onReplayInterstitialClose(string unit)
    {
        // Close, failure and time-out all land here; the first clears the field and the rest stop,
        // so the game restarts once.
        if (_interstitialClose is null) return;
        dropInterstitialHandlers();
        TaskManager.DoSecondsAfter(() =>
        {
            resumeMusic();
            if (Object.Alive(this)) replay();
        }, ReplayAfterInterstitial);
    }

    private void replay()
    {
        // Comes first, so a game-over sequence still waiting cannot put its text or popup over the
        // new game. It also drops the HUD's delayed counter updates started on this behaviour.
        StopAllCoroutines();
        if (_textEffGameOver is { } text && Object.Alive(text)) Object.Destroy(text);
        _textEffGameOver = null;
        // The offer's delay is a tween, which stopping the coroutines does not touch.
        _tweenShowOMC?.Kill();
        _tweenShowOMC = null;
        Vacuum?.AnimIdle();
        turnOffBoosterHelper();
        _isGameover = false;
        _isOMC = false;
        GameController?.Restart();
        updateUI();
        if (GameController is not null) GameController.isShowingGiftBlockRewards = false;
        GiftHolder?.Hide();
        // The gacha button is hidden while gift rewards show, so it is brought back here if there
        // is a gacha.
        GachaBt?.gameObject.SetActive(hasGacha());
    }
}
