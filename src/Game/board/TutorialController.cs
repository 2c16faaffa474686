/*
 * Drives the tutorial as a small state machine over _tutorialStep, with coroutines that poll it
 * each frame. Setup decides whether the tutorial runs and prepares the scene, Play starts the hand
 * loop of corPhaser3, and OnDrag pauses that loop while the player drags. UpdateTutorialStep is
 * how the game moves the script on: the step after Phase3Playing ends the hand loop, and
 * Phase4Playing opens the completion popup. Its button sets Phase4Completed, which lets corPhaser4
 * store the result and bring the banner back.
 */
using System.Collections;
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using UI;
using Utils;
using ZZ;
using Random = Pibo.Engine.Random;

namespace Gameplay;

/// <summary>
/// The scripted tutorial game: its step, the hand that shows the one guided move, and the end with the
/// completion and first-reward popups, the passed flag and the player's A/B group.
/// </summary>
public class TutorialController : Behaviour
{
    private const string GameplayScene = "Gameplay";

    public Action? OnTutorialCompleted;
    public Action<Block>? OnPhase1Completed;
    public Action<Block, int>? OnShowHighlight;

    internal GameObject? _phase1UI;
    internal GameObject? _phase2UI;
    internal RectTransform? _backerTop;
    internal RectTransform? _backerBot;
    internal GameObject? _blockHand;
    internal CanvasGroup? _blockHandGroup;
    internal XText? _phase1Text;
    internal GameObject? _blockHighlight;
    internal GameObject? _block4Highlight;
    internal List<Transform> _movePhase3Position = new();
    internal List<Transform> _highlightPosition = new();

    private GameController? _gameController;
    private string _currentSceneName = "";
    private TutorialStep _tutorialStep = TutorialStep.None;
    /// <summary>
    /// Written by OnDrag and polled by corPhaser3, which holds the hand back for as long as this is
    /// true.
    /// </summary>
    private bool _isDrag;
    private bool _canPlay;
    private bool _subscribed;
    private Tween? _handMove;
    private Tween? _pulse;

    public bool CanPlay => _canPlay;
    public TutorialStep TutorialStep => _tutorialStep;
    public Block? CurrentBlock { get; set; }
    public bool IsHandShown => _blockHand is not null && _blockHand.activeSelf;

    public void Setup(bool forcePlay)
    {
        // A forced run ignores the passed flag, and a missing profile service counts as not
        // passed. After a refusal nothing is subscribed or hidden.
        _canPlay = forcePlay || !(G.ProfileService?.HasPassTutorial ?? false);
        if (!_canPlay) return;
        init();
    }

    public void SetGameController(GameController gameController) => _gameController = gameController;

    public void Play() => StartCoroutine(corTutorial());

    public void UpdateTutorialStep(TutorialStep step)
    {
        // A repeated step is dropped. The hand loop puts the step at Phase3Playing itself, so
        // asking for that step while the loop runs does not start a second loop over the same
        // hand.
        if (step == _tutorialStep) return;
        _tutorialStep = step;
        switch (step)
        {
            case TutorialStep.Phase3Playing: StartCoroutine(corPhaser3(true)); break;
            case TutorialStep.Phase3Completed: completePhase3(); break;
            case TutorialStep.Phase4Playing: StartCoroutine(corPhaser4()); break;
        }
    }

    public void OnDrag(bool isDragging)
    {
        // Outside these two steps a drag is not even recorded, so _isDrag keeps its last value.
        if (_tutorialStep != TutorialStep.Phase2Playing && _tutorialStep != TutorialStep.Phase3Playing) return;
        _isDrag = isDragging;
        if (!isDragging || !IsHandShown) return;
        _blockHand!.SetActive(false);
        // Completing the move jumps the hand to its target and ends the tween. This has to come
        // before resetPhase3 puts the hand back at its start, or the running tween would go on
        // pulling it away.
        _handMove?.Complete();
        if (_tutorialStep == TutorialStep.Phase3Playing) resetPhase3();
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep this object reachable and call it after its
        // scene is gone.
        if (_subscribed) SceneManager.OnSceneOpen -= onOpenScene;
        _subscribed = false;
    }

    private void init()
    {
        // Guards against a second Setup, which would otherwise add the handler twice while
        // OnDestroy removes it once.
        if (!_subscribed)
        {
            SceneManager.OnSceneOpen += onOpenScene;
            _subscribed = true;
        }
        _tutorialStep = TutorialStep.Ready;
        _phase1UI?.SetActive(false);
        _phase2UI?.SetActive(true);
        _backerTop?.gameObject.SetActive(true);
        _phase1Text?.gameObject.SetActive(false);
        _blockHighlight?.SetActive(false);
        _block4Highlight?.SetActive(false);
        // The banner stays off for the whole tutorial; the end of corPhaser4 turns it on again if
        // the profile still calls for ads.
        G.AdsService?.SetAutoLoadAndShowBanner(false);
        G.AdsService?.HideBanner();
        _isDrag = false;
    }

    private void onOpenScene(Controller controller) => _currentSceneName = controller.SceneName();

    private IEnumerator corTutorial()
    {
        yield return WaitForEndOfFrame.Instance;
        StartCoroutine(corPhaser3(true));
        yield return new WaitUntil(() => _currentSceneName == GameplayScene);
        yield return new WaitForSeconds(0.25f);
    }

    private void resetPhase3()
    {
        // Sets the field directly, because UpdateTutorialStep would start another hand loop on a
        // change of step.
        _tutorialStep = TutorialStep.Phase3Playing;
        if (_blockHand is not null && _movePhase3Position.Count > 0) _blockHand.transform.position = _movePhase3Position[0].position;
        _block4Highlight?.SetActive(false);
        if (_blockHighlight is not null)
        {
            _blockHighlight.SetActive(false);
            if (_highlightPosition.Count > 2) _blockHighlight.transform.position = _highlightPosition[2].position;
        }
        resetHand();
        if (_phase1Text is not null) _phase1Text.Value = TextHelper.GetTextByKey("tutorial_1_2.text");
    }

    private void resetHand()
    {
        if (_blockHand is null) return;
        _blockHand.SetActive(false);
        if (_blockHandGroup is not null) _blockHandGroup.alpha = 1f;
    }

    /// <summary>
    /// One round of the hint: reset, show the hand, slide it to the target, hide it, pause, then
    /// run the next round from inside this one. Only the first round has isFirst set, and it alone
    /// plays the entrance.
    /// </summary>
    private IEnumerator corPhaser3(bool isFirst)
    {
        resetPhase3();
        if (isFirst)
        {
            var text = _phase1Text?.Text;
            text?.DOFade(0f, 0.1f);
            // The target is relative to the present position, so running this in later rounds
            // would push the panel up another 780 units each time.
            if (_backerTop is not null) _backerTop.DOLocalMoveY(_backerTop.localPosition.Y + 780f, 1.5f);
            yield return new WaitForSeconds(1.5f);
            _blockHand?.SetActive(true);
            _blockHighlight?.SetActive(true);
            _phase1Text?.gameObject.SetActive(true);
            text?.DOFade(1f, 1f);
        }
        else
        {
            _blockHighlight?.SetActive(true);
        }

        while (_isDrag) yield return null;

        _blockHand?.SetActive(true);
        var highlightImage = _blockHighlight?.GetComponent<Image>();
        if (highlightImage is not null)
        {
            // The pulse loops without end, so the one from the round before must be killed or two
            // would fade the same image.
            _pulse?.Kill();
            _pulse = DOTween.Sequence().Append(highlightImage.DOFade(1f, 0.5f)).Append(highlightImage.DOFade(0.5f, 0.5f)).SetLoops(-1);
        }
        if (_blockHand is not null && _movePhase3Position.Count > 1)
            _handMove = _blockHand.transform.DOMove(_movePhase3Position[1].position, 1f).SetEase(Ease.InCubic);

        // The slide takes 1 s, so the hand rests on the target for about another second before it
        // is hidden. With the 1 s gap below, a round without a drag lasts about 3 s.
        yield return new WaitForSeconds(2f);
        _blockHand?.SetActive(false);
        yield return new WaitForSeconds(1f);

        // Relies on the numeric order of TutorialStep: Phase3Completed is 7 and Phase3Playing is
        // 6. The test comes only at the end of a round, so the hand is hidden here again in case
        // the step changed midway.
        if (_tutorialStep > TutorialStep.Phase3Playing)
        {
            _pulse?.Kill();
            _blockHighlight?.SetActive(false);
            _blockHand?.SetActive(false);
            yield break;
        }
        yield return corPhaser3(false);
    }

    private void completePhase3()
    {
        _phase1Text?.gameObject.SetActive(false);
        _pulse?.Kill();
        _blockHighlight?.SetActive(false);
        // Both panels leave by relative moves, the top one up and the bottom one down.
        // UpdateTutorialStep gets here only on a change of step, which keeps the distances from
        // adding up.
        if (_backerTop is not null) _backerTop.DOLocalMoveY(_backerTop.localPosition.Y + 2000f, 1.5f);
        if (_backerBot is not null) _backerBot.DOLocalMoveY(_backerBot.localPosition.Y - 1000f, 1.5f);
    }

    private IEnumerator corPhaser4()
    {
        while (_tutorialStep != TutorialStep.Phase4Playing) yield return null;
        // The popup's button is what ends the wait below; until it is pressed this coroutine idles
        // frame by frame.
        showTutorialCompletePopup();
        while (_tutorialStep < TutorialStep.Phase4Completed) yield return null;
        _tutorialStep = TutorialStep.Completed;

        var profile = G.ProfileService;
        // A forced replay by a player who has already passed skips this block, so the A/B group is
        // not drawn again and the finish is not tracked twice.
        if (profile is not null && !profile.HasPassTutorial)
        {
            profile.PassTutorial(true);
            G.AssetBundleManager?.LoadStickers(this);
            G.AdsService?.StartLoadAd();
            int group = Random.Range(1, 3);
            // One string goes to both the tracking property and the stored group, so the two
            // cannot disagree.
            var abGroup = group.ToString(CultureInfo.InvariantCulture);
            TrackingManager.SetUserProperty(C.UserProperty.ab_group, abGroup);
            UserHelper.SetABTestingGroup(abGroup);
            TrackingManager.TrackFinishTutorial();
        }
        if (profile?.NeedShowAds == true) G.AdsService?.SetAutoLoadAndShowBanner(true);
    }

    private void showTutorialCompletePopup()
    {
        var data = new TutorialComplete.Data
        {
            OnYes = () =>
            {
                SceneManager.Close(true);
                // Releases corPhaser4, but that coroutine polls, so it resumes only after this
                // handler returns. Listeners of OnTutorialCompleted therefore run before the
                // passed flag is written, and see Phase4Completed rather than Completed.
                _tutorialStep = TutorialStep.Phase4Completed;
                _canPlay = false;
                OnTutorialCompleted?.Invoke();
            },
            OnHidden = _ =>
            {
                // Waits for the first popup to be hidden, so the reward popup does not open on top
                // of it.
                if (UserHelper.NeedShowFirstTimeReward) showRewardPopup();
            },
        };
        SceneManager.View(C.Scenes.Popups.TutorialComplete, false, true, data, true);
    }

    private void showRewardPopup()
    {
        var data = new RewardReceive.RewardReceiveData
        {
            Title = TextHelper.GetTextByKey("newrank.title") + " 1",
            ButtonTitle = TextHelper.GetTextByKey("newreward.claim.button"),
            Reward = G.ProfileService?.GetRewardForRank(1),
            OnShown = _ => { },
            OnHidden = _ =>
            {
                // The reward is claimed when the popup has gone, however it was closed. The cloud
                // check comes after the claim and after the conflict check has been armed.
                UserHelper.ClaimedFirstTimeReward();
                G.ProfileService?.ClaimReward(G.ProfileService.GetRewardForRank(1));
                if (_gameController is not null) _gameController.ArmCloudConflictCheck();
                UserHelper.SetDidShowSyncDataPopUp(false);
                G.CloudDataHelper?.CheckSyncData();
                G.AdsService?.LoadBanner();
            },
        };
        SceneManager.View(C.Scenes.Popups.RewardReceive, false, true, data, true);
    }
}
