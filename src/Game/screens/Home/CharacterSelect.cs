using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes;
using Utils;
using static C.GameplayConfig;

namespace UI;

/// <summary>
/// The hero picker of the home screen: a panel that slides up with one card per hero on a paged list.
/// The player selects an owned hero, buys a locked one with gold (the shop opens when gold is short), or
/// borrows it for one game after a rewarded video, which starts that game at once. Slid away it is
/// deactivated, so its art is not held under the home screen; shown again, it slides up once its art is
/// made again.
/// </summary>
public class CharacterSelect : Behaviour
{
    public const float SlideSeconds = 0.4f;
    public const float FrontScale = 0.9f;
    public const float BackScale = 0.55f;
    public const float PageScaleSeconds = 0.5f;

    /// <summary>Where the panel rests when shown, in its parent's space, and where it hides, below the screen.</summary>
    public float ShownLocalY = -165;
    public float HiddenWorldY = -100;

    public XButton? CloseBt, SelectBt, BuyBt, TryBt;
    public HorizontalScrollSnap? SnapScroll;
    public CharacterPanel?[] Items = new CharacterPanel?[6];
    public XText? Desc;
    public GameObject? popupNoAds;

    /// <summary>The longest a slide waits for the panel's art to be made again before it starts all the same.</summary>
    public const float ArtWaitSeconds = 1f;

    private int _lastPageIdx;
    private Sequence? seq;
    private bool _wired;
    // Shown, but its art is still being made: the slide starts once it is ready.
    private bool _slideWaits;
    private float _waitedSeconds;

    private Action<int>? _onSelectCharacter;
    private Action? _onWatchAdsTryCharacterSuccess;

    public event Action<int> OnSelectCharacter { add => _onSelectCharacter += value; remove => _onSelectCharacter -= value; }
    public event Action OnWatchAdsTryCharacterSuccess { add => _onWatchAdsTryCharacterSuccess += value; remove => _onWatchAdsTryCharacterSuccess -= value; }

    public int LastPageIdx => _lastPageIdx;

    protected override void Awake() => wire();

    private void wire()
    {
        if (_wired) return;
        _wired = true;
        if (CloseBt is not null) CloseBt.OnClicked += _ => Hide();
        if (SelectBt is not null) SelectBt.OnClicked += _ => selectCharacter();
        if (BuyBt is not null) BuyBt.OnClicked += _ => buyCharacter();
        if (TryBt is not null) TryBt.OnClicked += _ => tryCharacter();
        SnapScroll?.OnSelectionPageChangedEvent.AddListener(changeCharacter);
    }

    /// <summary>True while the panel waits for its art before it slides up.</summary>
    public bool SlideWaits => _slideWaits;

    public void Show()
    {
        wire();
        transform.DOKill();
        gameObject.SetActive(true);
        setup();
        updateUI();
        _slideWaits = true;
        _waitedSeconds = 0;
        if (artReady) slideIn();
    }

    public void Hide()
    {
        _slideWaits = false;
        if (!gameObject.activeSelf) return;
        transform.DOKill();
        var panel = gameObject;
        transform.DOMoveY(HiddenWorldY, SlideSeconds).SetEase(Ease.InOutBack).OnComplete(() => panel.SetActive(false));
    }

    protected override void Update()
    {
        if (!_slideWaits) return;
        _waitedSeconds += Time.unscaledDeltaTime;
        if (artReady || _waitedSeconds >= ArtWaitSeconds) slideIn();
    }

    private bool artReady => GetComponent<ArtHold>() is not { } hold || hold.Ready;

    private void slideIn()
    {
        _slideWaits = false;
        transform.DOLocalMoveY(ShownLocalY, SlideSeconds).SetEase(Ease.InOutBack);
    }

    private static Profile.ProfileService? Profile => G.ProfileService;

    private void setup()
    {
        // A damaged profile may name a hero that does not exist: the default hero stands in front then.
        int chosen = Profile?.CurrentCharacterSkin ?? 0;
        _lastPageIdx = chosen >= 0 && chosen < Items.Length ? chosen : 0;
        if (SnapScroll is not null) SnapScroll.CurrentPage = _lastPageIdx;
        for (int i = 0; i < Items.Length; i++)
        {
            if (Items[i] is not { } card) continue;
            card.transform.DOKill();
            card.transform.localScale = new Vector2(i == _lastPageIdx ? FrontScale : BackScale);
        }
        refreshMarks();
    }

    private void refreshMarks()
    {
        for (int i = 0; i < Items.Length; i++)
        {
            Items[i]?.SetState(!isOwned(i));
            Items[i]?.Select(i == _lastPageIdx);
        }
    }

    private static bool isOwned(int hero) => Profile?.IsCharacterUnlocked(hero) ?? hero == 0;

    private void changeCharacter(int index)
    {
        if (index == _lastPageIdx || index < 0 || index >= Items.Length) return;
        Items[_lastPageIdx]?.transform.DOScale(BackScale, PageScaleSeconds).SetEase(Ease.InOutCubic);
        Items[index]?.transform.DOScale(FrontScale, PageScaleSeconds).SetEase(Ease.InOutCubic);
        _lastPageIdx = index;
        updateUI();
    }

    private void updateUI()
    {
        bool owned = isOwned(_lastPageIdx);
        BuyBt?.gameObject.SetActive(!owned);
        TryBt?.gameObject.SetActive(!owned);
        SelectBt?.gameObject.SetActive(owned);
        if (owned && SelectBt is not null)
        {
            bool chosen = Profile?.CurrentCharacterSkin == _lastPageIdx && (Profile?.CharacterSkinTrial ?? 0) <= 0;
            SelectBt.Text = TextHelper.GetTextByKey(chosen ? "character.selected.button" : "character.select.button");
            SelectBt.Enable = !chosen;
        }
        if (Desc is not null) Desc.Value = DescriptionOf(_lastPageIdx);
        if (BuyBt is not null) BuyBt.Text = PriceOf(_lastPageIdx).ToString(CultureInfo.InvariantCulture);
    }

    public static int PriceOf(int hero) => hero >= 0 && hero < PriceCharacters.Count ? PriceCharacters[hero] : 0;

    /// <summary>The hero's skill in the player's language; the default hero has none.</summary>
    public static string DescriptionOf(int hero) =>
        hero is > 0 and <= 5 && RewardDescriptions.TryGetValue((RewardType)(hero + 4), out var key) ? TextHelper.GetTextByKey(key) : "";

    private void selectCharacter()
    {
        if (!isOwned(_lastPageIdx) || Profile is not { } profile) return;
        profile.SetCurrentChacracterSkin(_lastPageIdx);
        profile.SetChacracterSkinTrial(0);
        refreshMarks();
        updateUI();
        _onSelectCharacter?.Invoke(_lastPageIdx);
    }

    private void buyCharacter()
    {
        if (isOwned(_lastPageIdx) || Profile is not { } profile) return;
        int price = PriceOf(_lastPageIdx);
        if (profile.Gold < price)
        {
            Views.Open(C.Scenes.Popups.Shop, true);
            return;
        }
        profile.ConsumeGold(price);
        TrackingManager.TrackResourceSpend(((RewardType)(_lastPageIdx + 4)).ToString(), price, 0);
        profile.UnlockCharacter(_lastPageIdx);
        profile.SetCurrentChacracterSkin(_lastPageIdx);
        refreshMarks();
        selectCharacter();
    }

    private void tryCharacter()
    {
        if (G.AdsService?.IsRewardedAdLoaded() != true || AdsRewardHelper.Instance is not { } helper)
        {
            showPopupVideoAdsNotAvailable();
            return;
        }
        TrackingManager.TrackTapButton(TrackingManager.ButtonName.BtTryCharacterHome);
        int hero = _lastPageIdx;
        helper.OnWatchAdsSuccess = () =>
        {
            helper.ClearAllEvents();
            Profile?.SetChacracterSkinTrial(hero);
            _onWatchAdsTryCharacterSuccess?.Invoke();
        };
        helper.OnWatchAdsFailed = helper.ClearAllEvents;
        helper.ShowVideoAds();
    }

    private void showPopupVideoAdsNotAvailable()
    {
        if (popupNoAds is null) return;
        var bubble = popupNoAds.transform;
        bubble.localScale = Vector2.Zero;
        popupNoAds.SetActive(true);
        seq?.Kill();
        var shown = popupNoAds;
        seq = DOTween.Sequence()
            .AppendInterval(0.2f)
            .Append(bubble.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(3f)
            .Append(bubble.DOScale(0f, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(() => shown.SetActive(false))
            .SetTarget(bubble);
    }

    protected override void OnDestroy() => seq?.Kill();
}
