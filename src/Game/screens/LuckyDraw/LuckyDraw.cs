/*
 * Runs the prize wheel popup from opening to reward. OnActive fills the slots and OnShown wires
 * the buttons; a finished video leads to spin, which picks the prize first and then turns the
 * wheel to it, and waitToShowGetItem opens the reward view once the wheel rests. updateUI then
 * chooses between a ready button and a countdown that Update ticks down. The spin count drives the
 * cycle, while the cooldown itself lives in LuckyDrawCooldown.
 */
using System.Collections;
using System.Numerics;
using Framework;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using UI;
using Utils;
using ZTask;
using ZZ;

namespace Scenes;

/// <summary>
/// The view "LuckyDraw": a wheel of eight prizes, one weighted spin per watched video. Two spins make a
/// cycle; after a cycle the player waits out the lucky draw's cooldown before the next video.
/// </summary>
public class LuckyDraw : Controller
{
    /// <summary>
    /// Within this class the plain name Data means this type, which is why the prize table's types
    /// are written with global::Data.
    /// </summary>
    public class Data : ZZ.Data { }

    public const float AutoVideoDelay = 0.2f;
    public const float SpinDelay = 0.15f;
    public const float SettleDelay = 0.4f;
    public const float SettleSeconds = 0.5f;
    /// <summary>
    /// Counted from the turn's length. Start delay, settle delay and settle take 0.15 + 0.4 + 0.5 =
    /// 1.05 s, so the reward opens 0.15 s after the wheel rests. Raise it if any of those grow.
    /// </summary>
    public const float RevealAfterSpin = 1.2f;
    /// <summary>Gold prizes in a row after which the gold slots are left out.</summary>
    public const int GoldStreakLimit = 6;

    public XButton? CloseBtn, WatchAdBtn;
    public XText? Msg;
    public SkeletonAnimation? WatchAdsSkeleton;
    public Transform? Wheel;
    public Transform? Center;
    /// <summary>
    /// The order matters: slot i shows prize i of the table and is drawn with weight i.
    /// </summary>
    public List<SlotItem> Slots = new();
    public LuckyDrawLight? Light;

    private SlotItem? _luckySlot;
    /// <summary>
    /// Spins in the current cycle, counted as a spin starts. It returns to zero when the view is
    /// activated and when the countdown ends.
    /// </summary>
    private int _watchAdsSpinCount;
    private bool _countdown;
    private float _completeCountdownInSeconds;
    private bool _spinning;

    public int WatchAdsSpinCount => _watchAdsSpinCount;
    public bool IsCountingDown => _countdown;
    public bool IsSpinning => _spinning;
    public SlotItem? LuckySlot => _luckySlot;

    public override string SceneName() => C.Scenes.Popups.LuckyDraw;

    public override void OnActive(ZZ.Data? data)
    {
        _watchAdsSpinCount = 0;
        generateSpinItems();
        // The first refresh waits a frame, and the view may be gone by then, hence the check.
        TaskManager.DoNextFrame(() => { if (alive) updateUI(); });
        Light?.Reset(false);
    }

    /// <summary>
    /// Handlers are added on each showing and removed in OnHidden; without that pairing a second
    /// showing would make one tap act twice.
    /// </summary>
    public override void OnShown()
    {
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => SceneManager.Close(false);
        if (WatchAdBtn is not null) WatchAdBtn.OnClicked += _ => watchAdClicked();
        if (Wheel is not null) Wheel.localRotation = 0;
        // Refreshes the visible localized labels of all loaded scenes, not just those of this
        // popup.
        foreach (var scene in SceneManagement.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var label in root.GetComponentsInChildren<LocalizeText>())
                    if (label.gameObject.activeInHierarchy) label.Refesh();
        // Opening the wheel starts a video by itself, but only when the watch button would take a tap.
        TaskManager.DoSecondsAfter(() =>
        {
            // By now the refresh queued in OnActive should have set the button. The spinning check
            // covers a player who tapped before the delay ran out.
            if (alive && gameObject.activeInHierarchy && !_spinning && WatchAdBtn?.Enable == true) watchAdClicked();
        }, AutoVideoDelay);
    }

    public override void OnHidden()
    {
        CloseBtn?.RemoveAllListeners();
        WatchAdBtn?.RemoveAllListeners();
    }

    /// <summary>
    /// Delayed callbacks, video results and the reward's closing can arrive after the view is
    /// destroyed, so they ask this first.
    /// </summary>
    private bool alive => this is { IsDestroyed: false };

    /// <summary>
    /// Pairs slots and prizes by index. With 8 slots and 6 prizes, slots 6 and 7 are hidden; with
    /// 10 prizes the last two are left out; with no data service all slots are hidden.
    /// </summary>
    private void generateSpinItems()
    {
        var items = G.DataService?.LuckyDraw.Items ?? Array.Empty<global::Data.LuckyDraw.LuckyObject>();
        if (items.Count != Slots.Count)
            Log.Warning($"LuckyDraw: the wheel has {Slots.Count} slots and the prize table {items.Count} prizes; only {Math.Min(items.Count, Slots.Count)} can be won");
        for (int i = 0; i < Slots.Count; i++)
        {
            bool filled = i < items.Count;
            if (filled) Slots[i].Init(items[i].Id, items[i].Value);
            Slots[i].gameObject.SetActive(filled);
        }
    }

    private void watchAdClicked()
    {
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtWatchLuckyDraw);
        if (G.AdsService?.IsRewardedAdLoaded() != true || AdsRewardHelper.Instance is not { } helper)
        {
            Dialogs.ShowMessage(TextHelper.GetTextByKey("luckydraw.adsnotavailable"), TextHelper.GetTextByKey("luckydraw.pleasetryagain"));
            return;
        }
        // The events are cleared before the spin, so one watched video gives one spin and no
        // handler stays behind on the shared helper.
        helper.OnWatchAdsSuccess = () =>
        {
            helper.ClearAllEvents();
            if (alive) spin();
        };
        helper.OnWatchAdsFailed = helper.ClearAllEvents;
        helper.ShowVideoAds();
    }

    private void spin()
    {
        _spinning = true;
        Light?.Reset(true);
        Light?.Play();
        // Both buttons stay off during the turn. Close comes back in waitToShowGetItem, the watch
        // button only through updateUI or the end of the countdown.
        if (CloseBtn is not null) CloseBtn.Enable = false;
        if (WatchAdBtn is not null) WatchAdBtn.Enable = false;
        if (WatchAdsSkeleton is not null && WatchAdsSkeleton.gameObject.activeInHierarchy)
        {
            play(LuckyDrawButton.ButtonState.Button_watch_video_disable);
            _watchAdsSpinCount++;
        }

        // Hidden slots are always at the end of the list, so the active ones keep their indexes
        // and still match Weights one to one.
        var slots = Slots.Where(s => s.gameObject.activeSelf).ToList();
        if (slots.Count == 0 || Wheel is null || Center is null)
        {
            Log.Warning("LuckyDraw: the wheel has no prize to stop on");
            StartCoroutine(waitToShowGetItem(0));
            return;
        }
        _luckySlot = RandomHelper.WeightedChoice(slots, Weights(slots.Count));

        // Turning by minus the slot's angle from the top brings it under the pointer.
        float angle = -AngleFromTop(_luckySlot.transform.position - Center.position);
        // The wheel first stops up to 10 degrees off the slot's middle, then turns back by the
        // same amount. A slot is 45 degrees wide, so the pointer stays on the chosen prize.
        float r = XRandom.Range(-10f, 10f);
        int turns = XRandom.Range(5, 8);
        float seconds = XRandom.Range(10f, 15f);
        // The turn is added to the current rotation. For a slot at 270 with r = 4 and 5 turns:
        // -270 + 4 + 1800 = 1534, which leaves the slot 4 degrees past the top until the settle
        // removes them.
        float total = angle + r + 360 * turns;
        var wheel = Wheel;
        wheel.DOLocalRotate(total, seconds, RotateMode.LocalAxisAdd).SetEase(Ease.InOutQuint).SetDelay(SpinDelay)
            .OnComplete(() => wheel.DOLocalRotate(-r, SettleSeconds, RotateMode.LocalAxisAdd).SetEase(Ease.InOutQuint).SetDelay(SettleDelay));
        StartCoroutine(waitToShowGetItem(seconds + RevealAfterSpin));
    }

    /// <summary>One weight per prize, in order; after a long run of gold only the boosters can come up.</summary>
    public static List<float> Weights(int count)
    {
        var items = G.DataService?.LuckyDraw.Items ?? Array.Empty<global::Data.LuckyDraw.LuckyObject>();
        // The comparison is strict: at a count of 6 gold can still come up, from 7 on it weighs 0.
        bool noGold = UserHelper.GetNoBoosterReceiveLuckyDrawTurn() > GoldStreakLimit;
        var weights = new List<float>(count);
        for (int i = 0; i < count; i++)
        {
            var item = i < items.Count ? items[i] : null;
            weights.Add(item is null || (noGold && LuckyDrawReward.IsGold(item.Id)) ? 0 : item.Weight);
        }
        return weights;
    }

    /// <summary>The angle, counter-clockwise in degrees from 0 to 360, from straight up to the direction.</summary>
    public static float AngleFromTop(Vector2 direction)
    {
        // Negating X makes left positive: up gives 0, left 90, and right -90, which becomes 270.
        float degrees = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360 : degrees;
    }

    private IEnumerator waitToShowGetItem(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Light?.Reset(false);
        if (CloseBtn is not null) CloseBtn.Enable = true;
        _spinning = false;
        // Stamped before the reward opens, so closing everything at that point still leaves the
        // wait running.
        if (_watchAdsSpinCount > 1) LuckyDrawCooldown.Stamp();
        if (_luckySlot is not { } slot)
        {
            updateUI();
            yield break;
        }
        var data = new LuckyDrawReward.LuckyDrawRewardData { Id = slot.Id, Value = slot.Value };
        data.OnShown = _ => { };
        data.OnHidden = _ => { if (alive) updateUI(); };
        // If the reward view does not open, its OnHidden never fires, so the refresh has to happen
        // here.
        if (!Views.Open(C.Scenes.Popups.LuckyDrawReward, true, data)) updateUI();
    }

    private void updateUI()
    {
        // A cycle also ends after a single spin when no further video is loaded.
        if (_watchAdsSpinCount > 1 || (_watchAdsSpinCount == 1 && G.AdsService?.IsRewardedAdLoaded() != true)) LuckyDrawCooldown.Stamp();
        bool canWatchAd = LuckyDrawCooldown.IsOver;
        if (WatchAdBtn is not null) WatchAdBtn.Enable = canWatchAd;
        if (canWatchAd)
        {
            setReady();
            return;
        }
        _completeCountdownInSeconds = LuckyDrawCooldown.Remaining;
        play(LuckyDrawButton.ButtonState.Button_watch_video_disable);
        _countdown = true;
    }

    /// <summary>
    /// Leaves the watch button's Enable alone; both callers set it themselves.
    /// </summary>
    private void setReady()
    {
        if (Msg is not null) Msg.Value = TextHelper.GetTextByKey("luckydraw.spinnow");
        _countdown = false;
        play(LuckyDrawButton.ButtonState.Button_watch_video);
    }

    protected override void Update()
    {
        if (!_countdown) return;
        if (_completeCountdownInSeconds > 0)
        {
            _completeCountdownInSeconds -= Time.deltaTime;
            if (_completeCountdownInSeconds > 0)
            {
                if (Msg is not null) Msg.Value = LuckyDrawCooldown.Format(_completeCountdownInSeconds);
                return;
            }
        }
        // Reached when the time runs out, for example 0.01 s left and a 0.016 s frame. The count
        // must be cleared, or the next updateUI would stamp a new wait.
        _watchAdsSpinCount = 0;
        if (WatchAdBtn is not null) WatchAdBtn.Enable = true;
        setReady();
    }

    /// <summary>
    /// The enum member's name is the animation's name. A hidden skeleton is skipped, so a state
    /// asked for meanwhile is not replayed later.
    /// </summary>
    private void play(LuckyDrawButton.ButtonState state)
    {
        if (WatchAdsSkeleton is null || !WatchAdsSkeleton.gameObject.activeInHierarchy) return;
        WatchAdsSkeleton.AnimationState.SetAnimation(0, state.ToString(), true);
    }
}
