/*
 * Turns one calendar record into what its tile shows, and reports taps on it. Setting the record
 * or calling RefreshData runs fillData, which compares the record's id with the profile's id for
 * today to choose the state, and from that the tick, background and animations. Init hooks the
 * button and OnHidden unhooks it; a tap or SelectedItem raises OnSelected, and the listener
 * decides what follows. The animations loop without end, so fillData, selected, OnHidden and
 * OnDestroy stop them through killAnimations.
 */
using System.Globalization;
using System.Numerics;
using Data;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;

namespace UI.DailyReward;

/// <summary>
/// One day of the daily-reward calendar: its icon and amount, the day number or "today", a tick once
/// claimed, and a background for normal, today and locked days. Today's icon squashes and hops.
/// </summary>
public class DailyRewardItem : Behaviour
{
    /// <summary>
    /// None is the state before the first successful fill; fillData sets one of the others.
    /// </summary>
    public enum ItemState { None = 0, Claimed = 1, Today = 2, Lock = 3 }

    public XButton? Button;
    public XImage? IconImage, Background;
    public XText? DayText, TodayText, ValueText;
    public GameObject? Tick;
    /// <summary>The gift's own looping animation; the scene plays it, the code leaves it alone.</summary>
    public GameObject? GiftAnim;
    public Sprite? _normalBackgroundSprite, _lockBackgroundSprite, _todayBackgroundSprite;

    public event Action<DailyRewardItem>? OnSelected;

    private Data.DailyRewardItem? _dailyRewardItemData;
    private bool _isNeedRemoveEventListener;
    private ItemState _state;
    private Sequence? animGiftAvailable, animGiftJump;
    private Vector2 _iconRest;
    private bool _iconRestKnown;

    public ItemState State => _state;
    /// <summary>
    /// The sequences never finish by themselves and killAnimations nulls both fields, so a field
    /// that is set means a running loop.
    /// </summary>
    public bool IsAnimating => animGiftAvailable is not null || animGiftJump is not null;
    public bool HasSelectedHandler => OnSelected is not null;

    /// <summary>The day's record; setting it fills the item.</summary>
    public Data.DailyRewardItem? DailyRewardItemData
    {
        get => _dailyRewardItemData;
        set
        {
            _dailyRewardItemData = value;
            fillData();
        }
    }

    public void Init()
    {
        // The flag makes repeated calls harmless: the button is hooked once until OnHidden clears
        // it.
        if (!_isNeedRemoveEventListener && Button is not null) Button.OnClicked += selected;
        _isNeedRemoveEventListener = true;
    }

    public void OnHidden()
    {
        if (_isNeedRemoveEventListener && Button is not null) Button.OnClicked -= selected;
        _isNeedRemoveEventListener = false;
        killAnimations();
    }

    public void RefreshData() => fillData();

    /// <summary>The same as a tap.</summary>
    public void SelectedItem() => selected(Button);

    private void selected(XButton? _)
    {
        if (OnSelected is null) return;
        // Puts the icon back at rest before the listener runs; the loops start again only with the
        // next fill.
        killAnimations();
        OnSelected(this);
    }

    private void fillData()
    {
        // Without a record or a profile the tile keeps its present look and state.
        if (_dailyRewardItemData is not { } record || G.ProfileService is not { } profile) return;
        int today = profile.GetDailyRewardIdToday();
        // With today's id at 4, id 3 is Claimed and id 5 is Lock; id 4 is Today until the claim is
        // recorded, then Claimed.
        _state = record.Id < today ? ItemState.Claimed
            : record.Id > today ? ItemState.Lock
            : profile.IsClaimDailyRewardToday() ? ItemState.Claimed : ItemState.Today;

        if (IconImage is not null)
        {
            IconImage.ImagePath = record.IconPath;
            IconImage.SetNativeSize();
        }
        if (ValueText is not null)
        {
            ValueText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", record.RewardValue);
            // IsCombo tests for Combo1 or higher, so the order of the reward types decides which
            // amounts are hidden.
            ValueText.gameObject.SetActive(!IsCombo(record.Type));
        }
        if (DayText is not null)
        {
            // Ids count from zero, so id 0 is shown as day 1.
            DayText.Value = string.Format(CultureInfo.InvariantCulture, TextHelper.GetTextByKey("reward.day") + " {0}", record.Id + 1);
            DayText.gameObject.SetActive(record.Id != today);
        }
        TodayText?.gameObject.SetActive(record.Id == today);
        Tick?.SetActive(_state == ItemState.Claimed);

        // Old loops must go first, or each refresh would leave another endless pair moving the
        // same icon.
        killAnimations();
        if (_state == ItemState.Today) playGiftAnimations();

        var background = _state switch
        {
            ItemState.Lock => _lockBackgroundSprite,
            ItemState.Today => _todayBackgroundSprite,
            _ => _normalBackgroundSprite,
        };
        Background?.SetSprite(background);
    }

    /// <summary>Combo days give a fixed set of boosters and show no amount.</summary>
    public static bool IsCombo(RewardType type) => type >= RewardType.Combo1;

    private void playGiftAnimations()
    {
        if (IconImage?.Image?.rectTransform is not { } icon) return;
        // The rest position is read once, before the first hop, and kept as the base of later hops
        // and resets.
        if (!_iconRestKnown)
        {
            _iconRest = icon.anchoredPosition;
            _iconRestKnown = true;
        }
        // One round lasts 0.3 + 0.5 + 1.5 = 2.3 seconds, the same as the hop's 0.4 + 1.9, so the
        // two loops stay in step.
        animGiftAvailable = DOTween.Sequence()
            .Append(icon.DOScale(new Vector2(0.8f, 1.2f), 0.3f))
            .Append(icon.DOScale(Vector2.One, 0.5f).SetEase(Ease.OutElastic))
            .AppendInterval(1.5f)
            .SetLoops(-1);
        // The hop follows 38 * 4 * t * (1 - t): zero at both ends, 28.5 units at t = 0.25 and the
        // full 38 at t = 0.5.
        animGiftJump = DOTween.Sequence()
            .Append(Hop(icon, _iconRest, 38, 0.4f))
            .AppendInterval(1.9f)
            .SetLoops(-1);
    }

    // One jump from the rest position back to it: up fast, down faster, like a ball.
    private static Tween Hop(RectTransform icon, Vector2 rest, float power, float seconds) =>
        DOVirtual.Float(0, 1, seconds, t => icon.anchoredPosition = rest + new Vector2(0, power * 4 * t * (1 - t))).SetEase(Ease.Linear).SetTarget(icon);

    private void killAnimations()
    {
        animGiftAvailable?.Kill();
        animGiftJump?.Kill();
        animGiftAvailable = animGiftJump = null;
        if (IconImage?.Image?.rectTransform is { } icon)
        {
            // A killed tween leaves the icon wherever it was, so scale and position are restored
            // by hand; the position only once a rest has been recorded.
            icon.localScale = Vector2.One;
            if (_iconRestKnown) icon.anchoredPosition = _iconRest;
        }
    }

    protected override void OnDestroy() => killAnimations();
}
