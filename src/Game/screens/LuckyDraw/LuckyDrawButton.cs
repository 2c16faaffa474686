using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;
using ZTask;

namespace UI;

/// <summary>
/// The lucky-draw button of the home and play screens: available ("LUCKY") when the wait is over and a
/// rewarded video is loaded, a countdown while the wait runs, and "00:00" with a bubble on a tap while no
/// video is loaded. The owning screen opens the wheel on a tap; this widget only enables its button.
/// </summary>
public class LuckyDrawButton : Behaviour
{
    /// <summary>The icons' animation names; the widget plays the three icon ones, the wheel the two watch ones.</summary>
    public enum ButtonState
    {
        Button_free_gift = 0,
        Button_free_gift_disable = 1,
        Button_watch_video = 2,
        Button_watch_video_disable = 3,
        icon_luckydraw_dissible = 4,
        icon_luckydraw_free = 5,
        icon_luckydraw_watch_video = 6,
    }

    /// <summary>A refresh this close to the end of the wait enables the button at once.</summary>
    public const float EarlySeconds = 5;

    public XButton? LuckyDrawBtn;
    public XText? LuckyDrawCountDown;
    public SkeletonAnimation? Render;
    public GameObject?[] Highlights = Array.Empty<GameObject?>();
    public GameObject? NoAdsPopup;
    public XText? PopupText;

    private bool _needCountdown;
    private float _completeCountdownInSeconds;
    private bool _isShowNoAdsPopup;
    private bool _isDisableByNoAds;
    private Sequence? _popupAnim;
    private bool _subscribed;

    public bool NeedCountdown => _needCountdown;
    public bool IsDisableByNoAds => _isDisableByNoAds;
    public bool IsShowNoAdsPopup => _isShowNoAdsPopup;
    public float CountdownSeconds => _completeCountdownInSeconds;

    protected override void Awake()
    {
        G.ProfileService?.CheckFreeLuckyDraw();
        TaskManager.DoNextFrame(() => { if (alive) Refresh(); });
        _isShowNoAdsPopup = false;
    }

    private bool alive => this is { IsDestroyed: false };

    public void Refresh()
    {
        _isDisableByNoAds = false;
        _needCountdown = false;
        if (G.ProfileService?.HasFreeLuckyDraw == true)
        {
            setLabel(TextHelper.GetTextByKey("common.free.text"));
            play(ButtonState.icon_luckydraw_free);
            showHighlights(true);
            return;
        }
        if (LuckyDrawCooldown.IsOver)
        {
            checkAndShowLuckyButton();
            return;
        }
        if (LuckyDrawBtn is not null) LuckyDrawBtn.Enable = false;
        float remaining = LuckyDrawCooldown.Remaining;
        if (remaining < EarlySeconds)
        {
            enableLucky();
            return;
        }
        _completeCountdownInSeconds = remaining;
        _needCountdown = true;
        LuckyDrawCountDown?.gameObject.SetActive(true);
        setLabel(LuckyDrawCooldown.Format(remaining));
        play(ButtonState.icon_luckydraw_dissible);
        showHighlights(false);
    }

    /// <summary>The owning screen is shown: a video that loads brings the button back.</summary>
    public void OnShown()
    {
        if (!_subscribed && G.AdsService is { } ads)
        {
            ads.AddRewardedAdLoadedEvent(onRewardAdLoaded);
            _subscribed = true;
        }
        if (LuckyDrawBtn is not null)
        {
            LuckyDrawBtn.OnDisableClicked -= onDisableClicked;
            LuckyDrawBtn.OnDisableClicked += onDisableClicked;
        }
    }

    public void OnHidden()
    {
        if (_subscribed) G.AdsService?.RemoveRewardedAdLoadedEvent(onRewardAdLoaded);
        _subscribed = false;
        LuckyDrawBtn?.RemoveAllListeners();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) G.AdsService?.RemoveRewardedAdLoadedEvent(onRewardAdLoaded);
        _subscribed = false;
        _popupAnim?.Kill();
    }

    protected override void Update()
    {
        if (!_needCountdown) return;
        if (_completeCountdownInSeconds > 0)
        {
            _completeCountdownInSeconds -= Time.deltaTime;
            if (_completeCountdownInSeconds > 0)
            {
                setLabel(LuckyDrawCooldown.Format(_completeCountdownInSeconds));
                return;
            }
        }
        checkAndShowLuckyButton();
    }

    private void checkAndShowLuckyButton()
    {
        if (G.AdsService?.IsRewardedAdLoaded() == true) enableLucky();
        else disableByNoAds();
    }

    private void enableLucky()
    {
        _needCountdown = false;
        if (LuckyDrawBtn is not null) LuckyDrawBtn.Enable = true;
        setLabel(TextHelper.GetTextByKey("luckydraw.button.text"));
        play(ButtonState.icon_luckydraw_watch_video);
        showHighlights(true);
    }

    private void disableByNoAds()
    {
        _isDisableByNoAds = true;
        if (LuckyDrawBtn is not null) LuckyDrawBtn.Enable = false;
        setLabel(LuckyDrawCooldown.Format(0));
        play(ButtonState.icon_luckydraw_dissible);
        showHighlights(false);
        _needCountdown = false;
    }

    // Advertisement events may come from the SDK's side; the refresh runs on the main thread's next frame.
    private void onRewardAdLoaded(string _) => TaskManager.DoNextFrame(() => { if (alive) Refresh(); });

    private void onDisableClicked(XButton _)
    {
        if (!_isDisableByNoAds || _isShowNoAdsPopup) return;
        _isShowNoAdsPopup = true;
        if (NoAdsPopup is null || NoAdsPopup.activeSelf) return;
        if (PopupText is not null) PopupText.Value = TextHelper.GetTextByKey("luckydraw.adsnotavailable");
        var bubble = NoAdsPopup.transform;
        bubble.localScale = Vector2.Zero;
        NoAdsPopup.SetActive(true);
        _popupAnim = DOTween.Sequence()
            .Append(bubble.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(2f)
            .Append(bubble.DOScale(0f, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(hideNoAdsPopup)
            .SetTarget(bubble);
    }

    private void hideNoAdsPopup()
    {
        if (!_isShowNoAdsPopup) return;
        // Cleared first: completing the bubble's animation calls this again.
        _isShowNoAdsPopup = false;
        var anim = _popupAnim;
        _popupAnim = null;
        anim?.Kill(true);
        if (NoAdsPopup is not null)
        {
            NoAdsPopup.transform.DOKill(true);
            NoAdsPopup.SetActive(false);
        }
    }

    private void setLabel(string text)
    {
        if (LuckyDrawCountDown is not null) LuckyDrawCountDown.Value = text;
    }

    private void play(ButtonState state)
    {
        if (Render is null) return;
        var current = Render.AnimationState.GetCurrent(0);
        if (current?.Animation.Name == state.ToString()) return;
        Render.AnimationState.SetAnimation(0, state.ToString(), true);
    }

    private void showHighlights(bool show)
    {
        foreach (var highlight in Highlights) highlight?.SetActive(show);
    }
}
