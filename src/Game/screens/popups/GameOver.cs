/*
 * Runs one game over from the data passed to OnActive. OnActive resets the per-game flags, records
 * the best score, fills in the texts and starts countUp, whose end sets off the banner and
 * fireworks. OnShown wires the buttons, turns the blocks into experience once, then either moves
 * the rank bar or starts rankUpSequence. Both routes lead to runTryCharacterCheck, through
 * onRankBarComplete or at the end of the reward chain. OnHidden takes back the listeners, the
 * replay pulse and the banner's state, so the same popup can be shown again.
 */
using System.Collections;
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using UI;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The end of every lost game: the score counts up, the best score and both currencies show, the game's
/// cleared blocks become experience and the rank bar moves, with a new-rank sequence and a chain of reward
/// popups when ranks were gained. Fireworks and the banner play once the count-up ends. It has no close
/// button and ignores the back key; replay is the way on, and the way home is the pause popup.
/// </summary>
public partial class GameOver : Controller
{
    /// <summary>
    /// OnActive casts its argument to this type, so data of another type throws there.
    /// </summary>
    public class GameOverData : ZZ.Data
    {
        public int Score;
        public bool IsBreakBestScore;
        /// <summary>
        /// Passed to AddExp as it is, once per game over.
        /// </summary>
        public int BlockCount;
        public int Level;
    }

    public const float CountUpDelay = 0.5f;
    public const float CountUpStepSeconds = 0.08f;
    /// <summary>
    /// Divides the score into the count-up's step; the integer remainder costs one extra, shorter
    /// step.
    /// </summary>
    public const int CountUpSteps = 5;
    public const float YourScoreSeconds = 0.3f;

    /// <summary>
    /// Replay only invokes this and closes nothing itself, so leaving the popup is up to the
    /// handler.
    /// </summary>
    public Action? OnReplay;

    public Text? ScoreText;
    public Text? BestScoreText;
    public Text? YourScoreText;
    public Text? lbSliverFish;
    public Text? lbGoldFish;
    public Image? BgClaimReward;
    public SkeletonAnimation? animGameOver;
    public SkeletonAnimation? animParticle;
    public SkeletonAnimation? EffectLightNewRank;
    public SkeletonAnimation? EffectFireworkNewRank;
    public EffectFirework[] ListFirework = Array.Empty<EffectFirework>();
    public RankProcess? rankProcess;
    public XButton? ReplayBt;
    public XButton? FreeGiftBt;
    public Text? FreeGiftDayText;
    public XButton? MembershipBt;

    /// <summary>
    /// Null when the popup was activated without data; OnShown, Replay and the try-a-character
    /// check then do nothing.
    /// </summary>
    private GameOverData? _data;
    private int _score;
    private Sequence? animButtonReplay;
    /// <summary>
    /// Mirrors whether onBannerActComplete is attached, so it is never added twice and OnHidden
    /// knows whether to remove it.
    /// </summary>
    private bool _bannerSubscribed;
    private bool _expAdded;
    /// <summary>
    /// Set before the sequence starts, because the sequence also moves the rank bar and its
    /// completion must not run the check ahead of the rewards.
    /// </summary>
    private bool _rankUpStarted;
    private bool _tryCharacterChecked;

    /// <summary>The score the count-up shows now.</summary>
    public int ShownScore => _score;

    /// <summary>How many times the try-a-character check has run since the popup was created; once per game over.</summary>
    public int TryCharacterChecks { get; private set; }

    public override string SceneName() => C.Scenes.Popups.GameOver;

    public override void OnActive(ZZ.Data? data)
    {
        _data = null;
        if (data is null) return;
        _data = (GameOverData)data;
        _expAdded = _rankUpStarted = _tryCharacterChecked = false;
        PopupLayout.RefreshTexts(this);
        var profile = G.ProfileService;
        if (profile is not null)
        {
            // Raised before the best-score text is built below, so a record shows its new value at
            // once.
            if (profile.BestScore < _data.Score) profile.SetBestScore(_data.Score);
            if (profile.CharacterSkinTrial != 0) profile.SetChacracterSkinTrial(0);
        }
        if (BestScoreText is not null)
            BestScoreText.text = Format(TextHelper.GetTextByKey("gameover.best.text"), profile?.BestScore ?? 0);
        if (lbSliverFish is not null) lbSliverFish.text = Plain(profile?.Silver ?? 0);
        if (lbGoldFish is not null) lbGoldFish.text = Plain(profile?.Gold ?? 0);

        if (YourScoreText is not null)
        {
            var caption = YourScoreText.transform;
            // A tween left from an earlier showing would fight the new one over the scale, so it
            // is killed before the caption is flattened to zero width.
            caption.DOKill();
            caption.localScale = new System.Numerics.Vector2(0, 1);
            caption.DOScaleX(1, YourScoreSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        }
        _score = 0;
        if (ScoreText is not null) ScoreText.text = "0";
        // Ends a count-up or rank sequence still running from the previous game before the new
        // count starts.
        StopAllCoroutines();
        // Integer division: a score of 1234 gives a step of 246, and a score of 3 gives 0, which
        // countUp raises to 1.
        StartCoroutine(countUp(_data.Score, CountUpDelay, CountUpStepSeconds, _data.Score / CountUpSteps));

        // The pulse loops forever, so the old one has to be killed or two would scale the button
        // together.
        animButtonReplay?.Kill();
        animButtonReplay = null;
        if (ReplayBt is not null)
        {
            var button = ReplayBt.transform;
            animButtonReplay = DOTween.Sequence()
                .AppendInterval(3f)
                .Append(button.DOScale(0.8f, 0.2f))
                .Append(button.DOScale(1f, 0.5f).SetEase(Ease.OutElastic))
                .SetLoops(-1)
                .SetUpdate(true);
        }

        rankProcess?.Init(false);
        showFreeGiftTime();
        MembershipBt?.gameObject.SetActive(false);
    }

    public override void OnFocus(bool isFocus) { }

    public override void OnShown()
    {
        if (_data is null) return;
        if (ReplayBt is not null)
        {
            // OnShown can run more than once per game, and clearing first keeps one tap from
            // replaying twice.
            ReplayBt.RemoveAllListeners();
            ReplayBt.OnClicked += onReplay;
        }
        wireButtons();
        // Shown again under a full-screen view that closes, the game's experience is already in.
        if (_expAdded) return;
        _expAdded = true;
        var profile = G.ProfileService;
        // Experience goes in before the unlocked ranks are read, so ranks gained by this game can
        // count towards the choice below.
        profile?.AddExp(_data.BlockCount);
        // Attached before UpdateRank so that a completion it raises finds its handler.
        if (rankProcess is not null) rankProcess.OnComplete = onRankBarComplete;
        if (profile is null || profile.GetAllRankUnlocked().Count == 0) rankProcess?.UpdateRank();
        else
        {
            _rankUpStarted = true;
            StartCoroutine(rankUpSequence());
        }
    }

    public override void OnHidden()
    {
        ReplayBt?.RemoveAllListeners();
        FreeGiftBt?.RemoveAllListeners();
        MembershipBt?.RemoveAllListeners();
        unwireButtons();
        animButtonReplay?.Kill();
        animButtonReplay = null;
        if (animGameOver is not null)
        {
            // Still attached only if the popup hides before the banner's first act has ended.
            if (_bannerSubscribed) animGameOver.AnimationState.Complete -= onBannerActComplete;
            _bannerSubscribed = false;
            animGameOver.AnimationState.ClearTracks();
            animGameOver.Skeleton.SetToSetupPose();
            animGameOver.gameObject.SetActive(false);
        }
        foreach (var firework in ListFirework)
            if (Pibo.Engine.Object.Alive(firework)) firework.Stop();
        if (rankProcess is not null) rankProcess.OnComplete = null;
    }

    /// <summary>The replay button.</summary>
    public void Replay()
    {
        if (_data is not null) OnReplay?.Invoke();
    }

    private void onReplay(XButton _)
    {
        // Tracked here and not in Replay, so only real taps are counted.
        TrackingManager.TrackTapButton("btn_play_gameover");
        Replay();
    }

    /// <summary>
    /// Counts from 0 to score in real time. For 1234 with step 246 it shows 246, 492, 738, 984,
    /// 1230 and 1234, waiting after each, and finishes on the pass after that.
    /// </summary>
    private IEnumerator countUp(int score, float delay, float stepSeconds, int step)
    {
        yield return new WaitForSecondsRealtime(delay);
        _score = 0;
        showScore(0);
        // With a zero step the loop would never reach a score of 1 to 4.
        if (step == 0) step = 1;
        var wait = new WaitForSecondsRealtime(stepSeconds);
        while (true)
        {
            if (_score >= score)
            {
                showScore(score);
                finishCountUp();
                yield break;
            }
            // Capped at the score so the last step cannot overshoot it.
            _score = Math.Min(_score + step, score);
            showScore(_score);
            yield return wait;
        }
    }

    private void showScore(int score)
    {
        _score = score;
        if (ScoreText is not null) ScoreText.text = Plain(score);
    }

    private void finishCountUp()
    {
        if (animGameOver is not null)
        {
            animGameOver.gameObject.SetActive(true);
            if (!_bannerSubscribed) animGameOver.AnimationState.Complete += onBannerActComplete;
            _bannerSubscribed = true;
            animGameOver.AnimationState.SetAnimation(0, PopupRigs.BannerAct, false);
        }
        foreach (var firework in ListFirework) firework.Play();
    }

    /// <summary>
    /// Hands over from the one-shot act to the looping idle and turns the particles on. Complete
    /// fires for other animations too, hence the name check, and detaching keeps the idle's loops
    /// from coming back here.
    /// </summary>
    private void onBannerActComplete(TrackEntry entry)
    {
        if (animGameOver is null || entry.Animation.Name != PopupRigs.BannerAct) return;
        animGameOver.AnimationState.Complete -= onBannerActComplete;
        _bannerSubscribed = false;
        animGameOver.AnimationState.SetAnimation(0, PopupRigs.BannerIdle, true);
        animParticle?.gameObject.SetActive(true);
    }

    /// <summary>The free gift's countdown while the second claim of a retention grant waits.</summary>
    private void showFreeGiftTime()
    {
        if (UserHelper.GetClaimRetentionGiftCount() != 1) return;
        double since = UserHelper.GetGrantRetentionGiftDate().TotalHours;
        // The wait is 72 hours for a grant value of 1 and 168 otherwise, with part hours rounded
        // up. At 30.5 hours into a 72-hour wait, 41.5 becomes 42 and shows as 1 day.
        int remaining = (int)Math.Ceiling((UserHelper.GetGrantRetentionGiftValue() == 1 ? 72 : 168) - since);
        string? text = null;
        // Days are whole and rounded down; exactly 24 still shows as hours, and 0 or less leaves
        // the text null, which hides the button.
        if (remaining > 24) text = Format(TextHelper.GetTextByKey("gameover.freegift.days"), remaining / 24);
        else if (remaining >= 1) text = Format(TextHelper.GetTextByKey("gameover.freegift.hours"), remaining);
        if (text is not null && FreeGiftDayText is not null) FreeGiftDayText.text = text;
        FreeGiftBt?.gameObject.SetActive(text is not null);
    }

    /// <summary>The bar's completion runs the check only for a game without a rank-up sequence; the chain runs it otherwise.</summary>
    private void onRankBarComplete()
    {
        if (!_rankUpStarted) runTryCharacterCheck();
    }

    private void runTryCharacterCheck()
    {
        // Both the bar's completion and the reward chain can arrive here, so the flag lets only
        // the first through until OnActive clears it.
        if (_tryCharacterChecked || _data is null) return;
        _tryCharacterChecked = true;
        TryCharacterChecks++;
        checkTryCharacter();
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to the bare number when the text is empty or its placeholders are malformed, so a
    /// bad translation cannot stop the popup from opening.
    /// </summary>
    internal static string Format(string format, int value)
    {
        if (format.Length == 0) return Plain(value);
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return Plain(value); }
    }
}
