using System.Collections;
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;


namespace UI;

/// <summary>
/// The gift box of the HUD: a small amount of gold for a rewarded video, once every 600 s by the clock. It shows
/// the amount on offer, moves while the offer stands, answers a tap with a video (or a bubble when none can be
/// had) and raises its claim with the amount once a video was watched. The amount survives restarts.
/// </summary>
public class GiftBox : Behaviour
{
    public const string AmountKey = "amount_of_giftBox";
    public const string ClaimTimeKey = "time_claim_gift_box";
    public const int CooldownSeconds = 600;
    public const int FirstMin = 1, LaterMin = 5, Max = 14;
    public const string ActAnim = "act_anim";
    public const string IdleAnim = "idle_anim";
    public const float BubbleScaleSeconds = 0.3f;
    public const float BubbleStay = 3f;
    public const string TapName = TrackingManager.ButtonName.BtGiftGameplay;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Raised with the amount once a video has been watched for it.</summary>
    public event Action<int>? OnClaimGiftBoxRewards;

    internal Text? AmountGiftText;
    internal SkeletonAnimation? GiftBoxSkeleton;
    internal GameObject? PopupAdsNotAvailable;
    internal XButton? GiftBoxButton;
    internal GiftHolder? GiftHolder;

    private int amountGift;
    private DateTime epochStart;
    private Sequence? animPopup;
    private bool _isTutorialActive;
    private bool _waitingForVideo;
    private readonly Action<XButton> _onTap;

    public GiftBox() => _onTap = _ => tap();

    /// <summary>Taps are ignored while set: the tutorial game plays.</summary>
    public bool IsTutorialActive { get => _isTutorialActive; set => _isTutorialActive = value; }
    public int Amount => amountGift;
    public bool IsBubbleShown => PopupAdsNotAvailable is { activeSelf: true };

    /// <summary>The offer stands: 600 s or more have passed since the last claim, by the clock.</summary>
    public bool IsAvailable => SecondsSinceClaim() >= CooldownSeconds;

    protected override void Awake()
    {
        epochStart = Epoch;
        showAmount();
        if (PopupAdsNotAvailable is not null) PopupAdsNotAvailable.transform.localScale = System.Numerics.Vector2.Zero;
    }

    protected override void Start()
    {
        setBoxAnimation(IsAvailable);
        if (GiftBoxButton is not null) GiftBoxButton.OnClicked += _onTap;
        // A box not yet due when the screen opens lights up when it is, not only after the next claim.
        long wait = CooldownSeconds - SecondsSinceClaim();
        if (wait > 0 && wait <= CooldownSeconds) StartCoroutine(refreshAfter(wait));
    }

    protected override void OnDestroy()
    {
        GiftBoxButton?.RemoveAllListeners();
        animPopup?.Kill();
        if (_waitingForVideo) releaseVideo();
    }

    /// <summary>Reads the stored amount; a missing one is drawn from 1 to 14, and one out of range from 5 to 14.</summary>
    private void showAmount()
    {
        amountGift = PlayerPrefs.GetInt(AmountKey, 0);
        if (amountGift == 0)
        {
            amountGift = XRandom.Range(FirstMin, Max + 1);
            PlayerPrefs.SetInt(AmountKey, amountGift);
        }
        else if (amountGift < FirstMin || amountGift > Max)
        {
            Log.Warning("GiftBox: the stored amount " + amountGift + " is out of 1 to 14; a new one is drawn");
            amountGift = XRandom.Range(LaterMin, Max + 1);
            PlayerPrefs.SetInt(AmountKey, amountGift);
        }
        if (AmountGiftText is not null) AmountGiftText.text = amountGift.ToString(CultureInfo.InvariantCulture);
    }

    private long SecondsSinceClaim() => NowSeconds() - PlayerPrefs.GetInt(ClaimTimeKey, 0);

    private long NowSeconds() => (long)Math.Floor((WallClock.UtcNow - epochStart).TotalSeconds);

    private void setBoxAnimation(bool available)
    {
        if (GiftBoxSkeleton is null || !GiftBoxSkeleton.gameObject.activeInHierarchy) return;
        GiftBoxSkeleton.AnimationState.SetAnimation(0, available ? ActAnim : IdleAnim, true);
    }

    private void tap()
    {
        if (_isTutorialActive || _waitingForVideo) return;
        TrackingManager.TrackTapButton(TapName);
        var helper = AdsRewardHelper.Instance;
        if (helper is null || G.AdsService?.IsRewardedAdLoaded() != true || !IsAvailable)
        {
            showBubble();
            return;
        }
        _waitingForVideo = true;
        GiftHolder?.Pause(true);
        helper.OnWatchAdsSuccess = onWatchSuccess;
        helper.OnWatchAdsFailed = onWatchFailed;
        helper.ShowVideoAds();
    }

    private void showBubble()
    {
        if (PopupAdsNotAvailable is null) return;
        animPopup?.Kill();
        var bubble = PopupAdsNotAvailable.transform;
        bubble.localScale = System.Numerics.Vector2.Zero;
        PopupAdsNotAvailable.SetActive(true);
        animPopup = DOTween.Sequence()
            .Append(bubble.DOScale(1f, BubbleScaleSeconds).SetEase(Ease.OutBack))
            .AppendInterval(BubbleStay)
            .Append(bubble.DOScale(0f, BubbleScaleSeconds).SetEase(Ease.InBack))
            .AppendCallback(() => PopupAdsNotAvailable.SetActive(false))
            .SetTarget(bubble);
    }

    private void onWatchSuccess()
    {
        releaseVideo();
        int amount = amountGift;
        PlayerPrefs.SetInt(ClaimTimeKey, (int)NowSeconds());
        amountGift = XRandom.Range(LaterMin, Max + 1);
        PlayerPrefs.SetInt(AmountKey, amountGift);
        if (AmountGiftText is not null) AmountGiftText.text = amountGift.ToString(CultureInfo.InvariantCulture);
        setBoxAnimation(false);
        try { OnClaimGiftBoxRewards?.Invoke(amount); }
        catch (Exception e) { Log.Exception(e, "GiftBox: granting the box failed"); }
        if (isActiveAndEnabled) StartCoroutine(refreshAfter(CooldownSeconds));
    }

    private void onWatchFailed() => releaseVideo();

    private void releaseVideo()
    {
        _waitingForVideo = false;
        GiftHolder?.Pause(false);
        AdsRewardHelper.Instance?.ClearAllEvents();
    }

    private IEnumerator refreshAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        showAmount();
        setBoxAnimation(IsAvailable);
        setBoxAnimation(true);
    }
}
