/*
 * Fills a calendar of day tiles and leads the player from a tap to a granted reward. Start fills
 * the tiles and wires them a moment later, OnActive resets the flags and the countdown, and
 * OnShown and OnHidden attach and detach the button handlers. A tap on a tile and the claim button
 * both lead to onClaimReward, which after a delay calls showReceiveDialog; that dialog's button
 * runs claimDailyReward, which grants, records and closes. The flags _opening and _closing swallow
 * repeated taps, and the delayed callbacks test isOpen first because the popup may have gone
 * meanwhile.
 */
using System.Collections;
using System.Globalization;
using Data;
using Pibo.Engine;
using UI;
using UI.DailyReward;
using CalendarItem = UI.DailyReward.DailyRewardItem;
using Utils;
using ZTask;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The popup "DailyReward": this month's calendar as a streak, a countdown to midnight and one claim a day.
/// The n-th claim of a month takes the n-th day of the calendar, whatever the date. A claim is recorded and
/// granted together by the receive dialog's button, so leaving before it loses nothing.
/// </summary>
public class DailyReward : Controller
{
    public const float OpenDialogDelay = 0.75f;
    public const float CloseDelay = 0.5f;
    public const float ClaimSoundVolume = 0.7f;

    public XText? MonthText, NextTimeText, DialogValueText, ButtonDialogClaimText;
    public XButton? CloseBtn, DialogClaimBtn, OKBtn, ClaimRewardBtn;
    public XImage? DialogIcon;
    public GameObject? ReceiveDialog, ComebackLaterDialog;
    public DailyRewardItemList? DailyRewardItemList;
    public Template? _openRewardEffectPrefab;
    public Transform? _effectParent;

    /// <summary>
    /// The whole second last reached; _time runs down in fractions above it, and a tick falls when
    /// _time drops below it.
    /// </summary>
    private int _currentCountdownInSeconds;
    private float _time;
    private bool _itemsReady;
    private bool _itemsWired;
    private bool _closing;
    private bool _opening;

    public bool IsClosing => _closing;

    public override string SceneName() => C.Scenes.Popups.DailyReward;

    protected override void Start() => StartCoroutine(createItems());

    // Once per load of the scene: the calendar is filled, then every day becomes tappable.
    private IEnumerator createItems()
    {
        if (DailyRewardItemList is not null)
        {
            // The list widget gets its own copy, so changes to that list leave the service's list
            // alone; without a data service the calendar is empty.
            DailyRewardItemList.Data = new List<Data.DailyRewardItem>(G.DataService?.DailyRewardItemData ?? new List<Data.DailyRewardItem>());
            DailyRewardItemList.fillData();
        }
        yield return WaitForEndOfFrame.Instance;
        // Raised only after the fill and the end of the frame, so an earlier OnShown leaves the
        // wiring to this coroutine.
        _itemsReady = true;
        if (!_itemsWired) wireItems();
        yield return WaitForEndOfFrame.Instance;
    }

    public override void OnActive(ZZ.Data? data)
    {
        // The player may have changed the language since the view was built.
        PopupLayout.RefreshTexts(this);
        UserHelper.DebugLog("Daily Reward OnActive()", true);
        _closing = false;
        _opening = false;
        resetCountdown();
        updateView();
    }

    public override void OnShown()
    {
        UserHelper.DebugLog("Daily Reward OnShow()", true);
        // Lambdas cannot be unsubscribed one by one, so OnHidden clears each button whole; without
        // that, a second showing would run each handler twice per tap.
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => closeLater();
        if (DialogClaimBtn is not null) DialogClaimBtn.OnClicked += _ => claimDailyReward();
        if (OKBtn is not null) OKBtn.OnClicked += _ => ComebackLaterDialog?.SetActive(false);
        if (ClaimRewardBtn is not null) ClaimRewardBtn.OnClicked += _ => FindAndClaimReward();
        // Shown again without a new load: the days were unwired when it was hidden.
        if (_itemsReady && !_itemsWired) wireItems();
    }

    public override void OnHidden()
    {
        CloseBtn?.RemoveAllListeners();
        DialogClaimBtn?.RemoveAllListeners();
        OKBtn?.RemoveAllListeners();
        ClaimRewardBtn?.RemoveAllListeners();
        forEachItem(item =>
        {
            item.OnSelected -= onClaimReward;
            item.OnHidden();
        });
        _itemsWired = false;
    }

    private void wireItems()
    {
        // RefreshData comes along because OnHidden stopped the tiles' animations and the day may
        // have changed since. Removing the handler before adding it keeps a single subscription
        // even if wiring is repeated.
        forEachItem(item =>
        {
            item.RefreshData();
            item.Init();
            item.OnSelected -= onClaimReward;
            item.OnSelected += onClaimReward;
        });
        _itemsWired = true;
    }

    private void forEachItem(Action<CalendarItem> action)
    {
        if (DailyRewardItemList is null) return;
        for (int i = 0; i < DailyRewardItemList.Count; i++) action(DailyRewardItemList.GetItem(i));
    }

    #region Countdown to midnight

    private void resetCountdown()
    {
        var now = WallClock.Now;
        // The result runs from 86400 at midnight down to 1 at 23:59:59, so it is above zero after
        // a reset; 22:30:00 gives 5400.
        int seconds = 86400 - now.Hour * 3600 - now.Minute * 60 - now.Second;
        _currentCountdownInSeconds = seconds;
        // The extra second makes the first tick come about one second after the reset: from 5400,
        // _time starts at 5401, and once it falls below 5400 the text reads 01:29:59.
        _time = seconds + 1;
    }

    protected override void Update()
    {
        // Zero is shown for a tick, then the next frame reads the clock afresh for the new day.
        if (_currentCountdownInSeconds <= 0) resetCountdown();
        _time -= Time.deltaTime;
        if (_time >= _currentCountdownInSeconds) return;
        // At most one second is taken off per frame, so after a long frame the text catches up
        // over the following frames.
        _currentCountdownInSeconds--;
        var left = TimeSpan.FromSeconds(Math.Max(0, _currentCountdownInSeconds));
        if (NextTimeText is not null)
            NextTimeText.Value = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    #endregion

    private void updateView()
    {
        ReceiveDialog?.SetActive(false);
        if (MonthText is not null) MonthText.Value = MonthNames.ThisMonth();
    }

    #region Claiming

    /// <summary>
    /// Without a profile the day counts as claimed, so the popup grants nothing and the claim
    /// button just closes it.
    /// </summary>
    private static bool ClaimedToday => G.ProfileService?.IsClaimDailyRewardToday() ?? true;

    private static int TodayId => G.ProfileService?.GetDailyRewardIdToday() ?? -1;

    private void onClaimReward(CalendarItem item)
    {
        // A tile without a record has a null id, which differs from any number, so it gets the
        // same dialog as a locked or past day.
        if (ClaimedToday || item.DailyRewardItemData?.Id != TodayId)
        {
            ComebackLaterDialog?.SetActive(true);
            return;
        }
        // A second tap while today's gift opens would open it twice.
        if (_opening || ReceiveDialog?.activeSelf == true) return;
        _opening = true;
        if (_openRewardEffectPrefab is not null)
        {
            var effect = _openRewardEffectPrefab.Instantiate(_effectParent ?? transform);
            effect.transform.position = item.transform.position;
        }
        TaskManager.DoSecondsAfter(() =>
        {
            // Cleared before the isOpen test, so the flag does not stay set when the popup closed
            // during the delay.
            _opening = false;
            if (isOpen) showReceiveDialog();
        }, OpenDialogDelay);
    }

    /// <summary>The claim button: opens today's gift, or closes the popup when today is already claimed.</summary>
    public void FindAndClaimReward()
    {
        if (!ClaimedToday && DailyRewardItemList is not null)
        {
            int today = TodayId;
            for (int i = 0; i < DailyRewardItemList.Count; i++)
            {
                var item = DailyRewardItemList.GetItem(i);
                if (item.DailyRewardItemData?.Id != today) continue;
                if (ButtonDialogClaimText is not null) ButtonDialogClaimText.Value = TextHelper.GetTextByKey("ok");
                // Goes the same way as a tap, through the tile's OnSelected event, so
                // onClaimReward makes the checks and starts the effect; a tile not yet wired
                // ignores the call.
                item.SelectedItem();
                return;
            }
            todaysRecord();   // no tile for today: the lookup says why
        }
        closeLater();
    }

    private void showReceiveDialog()
    {
        // Checked again because time has passed since the tap.
        if (ClaimedToday) return;
        if (todaysRecord() is not { } record)
        {
            closeLater();
            return;
        }
        if (DialogIcon is not null)
        {
            DialogIcon.ImagePath = record.IconPath;
            DialogIcon.SetNativeSize();
        }
        if (DialogValueText is not null)
        {
            DialogValueText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", record.RewardValue);
            // The amount is written in any case but hidden for combo days, where Grant ignores it.
            DialogValueText.gameObject.SetActive(!CalendarItem.IsCombo(record.Type));
        }
        ReceiveDialog?.SetActive(true);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.CollectRewardDaily, ClaimSoundVolume);
    }

    private void claimDailyReward()
    {
        ReceiveDialog?.SetActive(false);
        // The state and the record are read again here instead of being kept from the dialog, so a
        // day already claimed gives nothing more. The grant, the recorded id and the refreshed
        // tile all use this one record.
        if (!ClaimedToday && todaysRecord() is { } record && G.ProfileService is { } profile)
        {
            Grant(record);
            profile.ClaimDailyReward(record.Id);
            DailyRewardItemList?.RefreshData(record.Id);
        }
        closeLater();
    }

    // A calendar without today's day is a damaged content file: nothing is recorded or granted for it.
    private static Data.DailyRewardItem? todaysRecord()
    {
        int id = TodayId;
        // Only InvalidOperationException is taken as a missing day; other exceptions pass through.
        // A missing data service gives null without a log line.
        try { return G.DataService?.GetDailyRewardItemById(id); }
        catch (InvalidOperationException e)
        {
            UserHelper.DebugLog("DailyReward: the calendar has no day " + id.ToString(CultureInfo.InvariantCulture) + "; nothing is claimed (" + e.Message + ")", true, LogLevel.Warning);
            return null;
        }
    }

    /// <summary>Gives what the day holds; combo days give their fixed boosters whatever their amount.</summary>
    public static void Grant(Data.DailyRewardItem record)
    {
        // Whether the day is already claimed is not checked here and nothing is recorded, so the
        // caller must do both; each call gives the reward again.
        if (G.ProfileService is not { } profile) return;
        int value = record.RewardValue;
        switch (record.Type)
        {
            case RewardType.Free: break;
            case RewardType.Silver: profile.AddSilver(value); break;
            case RewardType.Gold: profile.AddGold(value); break;
            case RewardType.ThunderballBooster: Add(profile, BoosterType.Lightning, value, unlock: false); break;
            case RewardType.PurringBooster: Add(profile, BoosterType.Purring, value, unlock: true); break;
            case RewardType.ScratchingBooster: Add(profile, BoosterType.Scratching, value, unlock: true); break;
            // The numbers are lightning, purring and scratching in that order, so this day gives
            // 3, 1 and 1.
            case RewardType.Combo1: Combo(profile, 3, 1, 1); break;
            case RewardType.Combo2: Combo(profile, 0, 2, 2); break;
            case RewardType.Combo3: Combo(profile, 0, 1, 1); break;
            case RewardType.Combo4: Combo(profile, 3, 3, 3); break;
            default:
                UserHelper.DebugLog("DailyReward: day " + record.Id.ToString(CultureInfo.InvariantCulture) + " has the unknown reward type " + (int)record.Type + "; it gives nothing", true, LogLevel.Warning);
                break;
        }
    }

    private static void Combo(Profile.ProfileService profile, int lightning, int purring, int scratching)
    {
        // Days without lightning skip the write, so that booster's amount is left untouched.
        if (lightning > 0) Add(profile, BoosterType.Lightning, lightning, unlock: false);
        Add(profile, BoosterType.Purring, purring, unlock: true);
        Add(profile, BoosterType.Scratching, scratching, unlock: true);
    }

    private static void Add(Profile.ProfileService profile, BoosterType type, int amount, bool unlock)
    {
        if (unlock) profile.UnlockBooster((int)type);
        // The profile takes a total, not a difference: with 2 held and 3 given, it is set to 5.
        profile.SetAmountBooster(type, profile.AmountOf(type) + amount);
    }

    #endregion

    /// <summary>
    /// The destroyed test stands first so that gameObject is not touched on a destroyed popup.
    /// Being on top matters too, since the delayed close is meant for this popup and not for one
    /// opened over it.
    /// </summary>
    private bool isOpen => this is { IsDestroyed: false } && gameObject.activeInHierarchy && SceneManager.Top() == this;

    // Every way out waits a moment in game time; a second tap, or a delay due after the popup closed, closes nothing else.
    private void closeLater()
    {
        if (_closing) return;
        // Stays set until the next OnActive, so one showing schedules a single close.
        _closing = true;
        TaskManager.DoSecondsAfter(() =>
        {
            if (isOpen) SceneManager.Close(false);
        }, CloseDelay);
    }
}
