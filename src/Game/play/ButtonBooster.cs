using System.Globalization;
using Gameplay;
using Utils;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;

namespace UI;

/// <summary>
/// A booster button of the play screen: the owned count or "+" when none is left, grey and locked until the
/// booster is unlocked (a tap then explains the lock in a bubble), a wiggle when the board suggests it, and
/// the purchase popup when the player has none. The play screen receives the uses.
/// </summary>
public class ButtonBooster : Behaviour
{
    public const float BubbleScaleSeconds = 0.3f;
    public const float BubbleStay = 2f;
    public const float AlertScaleSeconds = 0.1f;
    public const float AlertPause = 2f;
    public const string UnlockTextKey = "unlock_booster_at_rank";

    /// <summary>The wiggle's rotations, each relative to the one before; they add up to nought.</summary>
    private static readonly (float Degrees, float Seconds)[] Wiggle = BuildWiggle();

    public BoosterType typeBooster;

    public Action<BoosterType>? OnUseBooster;
    public Action? OnDisableClicked;
    public Action? OnUpdateCoin;
    public Action? OnBuyBoosterComplete;
    /// <summary>What the purchase popup runs after a purchase: the button's own purchase effect, then whatever is added.</summary>
    public Action? onBuyBoosterSuccess;

    internal XButton? BoosterBt;
    internal XButton? BuyBt;
    internal XText? TextAmountSkill;
    internal XText? TextPopup;
    internal GameObject? Popup;
    internal Image? iconSkill;
    internal Image? iconLock;
    internal Sprite?[] listIconSkill = new Sprite?[3];
    internal SkeletonAnimation? effectBuyBooster;

    private int amountSkill;
    private bool _isShowLockPopup;
    private bool _isTutorialActive;
    private Sequence? seq;
    private Sequence? _lockSeq;
    private readonly Action _purchaseEffect;
    private readonly Action<XButton> _onBoosterClicked, _onBoosterDisabledClicked, _onBuyClicked;

    public ButtonBooster()
    {
        _purchaseEffect = playPurchaseEffect;
        _onBoosterClicked = _ => useStep();
        _onBoosterDisabledClicked = _ => lockedStep();
        _onBuyClicked = _ => buyStep();
    }

    /// <summary>Taps are ignored while set: the tutorial game plays.</summary>
    public bool IsTutorialActive { get => _isTutorialActive; set => _isTutorialActive = value; }
    public bool IsAlertOn => seq is not null;
    public bool IsLockPopupShown => _isShowLockPopup;
    /// <summary>The owned count as last refreshed.</summary>
    public int Amount => amountSkill;

    public BoosterType GetBoosterType() => typeBooster;

    protected override void Awake()
    {
        UpdateData();
        onBuyBoosterSuccess += _purchaseEffect;
    }

    protected override void Start()
    {
        if (BoosterBt is not null)
        {
            BoosterBt.OnClicked += _onBoosterClicked;
            BoosterBt.OnDisableClicked += _onBoosterDisabledClicked;
        }
        if (BuyBt is not null) BuyBt.OnClicked += _onBuyClicked;
    }

    protected override void OnDestroy()
    {
        BoosterBt?.RemoveAllListeners();
        BuyBt?.RemoveAllListeners();
        onBuyBoosterSuccess -= _purchaseEffect;
        seq?.Kill();
        _lockSeq?.Kill();
    }

    /// <summary>Refreshes the icon, the count or "+", the lock bubble's text and the locked look from the profile.</summary>
    public void UpdateData()
    {
        var profile = G.ProfileService;
        int icon = typeBooster switch { BoosterType.Purring => 2, BoosterType.Scratching => 1, _ => 0 };
        amountSkill = typeBooster switch
        {
            BoosterType.Purring => profile?.AmountSkillPurring ?? 0,
            BoosterType.Scratching => profile?.AmountSkillScratching ?? 0,
            _ => profile?.AmountSkillLightning ?? 0,
        };
        if (iconSkill is not null && icon < listIconSkill.Length && listIconSkill[icon] is { } sprite) iconSkill.sprite = sprite;
        if (TextPopup is not null) TextPopup.Value = LockText(UnlockRank(typeBooster));

        bool unlocked = profile?.IsBoosterUnlocked((int)typeBooster) ?? false;
        if (BoosterBt is not null) BoosterBt.Enable = unlocked;
        if (unlocked && TextAmountSkill is not null)
            TextAmountSkill.Value = amountSkill <= 0 ? "+" : amountSkill.ToString(CultureInfo.InvariantCulture);
        foreach (var image in gameObject.GetComponentsInChildren<Image>(true))
            if (!InPopup(image.transform)) image.Grey = !unlocked;
        TextAmountSkill?.gameObject.SetActive(unlocked);
        iconLock?.gameObject.SetActive(!unlocked);
    }

    // The lock bubble explains the grey look; it is not part of it.
    private bool InPopup(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
            if (Popup is not null && at == Popup.transform) return true;
        return false;
    }

    /// <summary>The rank at which the booster unlocks, as the lock bubble says it.</summary>
    public static int UnlockRank(BoosterType type) => type switch
    {
        BoosterType.Purring => C.GameplayConfig.RankToUnlockBoosterPurring,
        BoosterType.Scratching => C.GameplayConfig.RankToUnlockBoosterScratching,
        _ => C.GameplayConfig.RankUnlockLightingBooster,
    };

    public static string LockText(int rank) => string.Format(CultureInfo.InvariantCulture, TextHelper.GetTextByKey(UnlockTextKey), rank);

    /// <summary>Wiggles the icon, every 2.5 s until <see cref="TurnOffAlert"/>.</summary>
    public void Alert()
    {
        TurnOffAlert();
        if (iconSkill is null) return;
        var icon = iconSkill.transform;
        var wiggle = DOTween.Sequence().Append(icon.DOScale(1.05f, AlertScaleSeconds));
        float angle = 0;
        foreach (var (degrees, seconds) in Wiggle)
        {
            if (float.IsPositiveInfinity(degrees)) wiggle.AppendInterval(seconds);
            else
            {
                angle += degrees;
                wiggle.Append(icon.DOLocalRotate(angle, seconds).SetEase(Ease.Linear));
            }
        }
        wiggle.Append(icon.DOScale(1f, AlertScaleSeconds)).AppendInterval(AlertPause).SetLoops(-1, LoopType.Restart).SetTarget(icon);
        seq = wiggle;
    }

    /// <summary>Stops the wiggle, leaving the icon upright at its own size.</summary>
    public void TurnOffAlert()
    {
        if (seq is null) return;
        seq.Kill();
        seq = null;
        if (iconSkill is null) return;
        iconSkill.transform.localScale = System.Numerics.Vector2.One;
        iconSkill.transform.localRotation = 0;
    }

    public void HideLockPopup()
    {
        if (!_isShowLockPopup) return;
        _lockSeq?.Kill();
        _lockSeq = null;
        Popup?.SetActive(false);
        _isShowLockPopup = false;
    }

    private void useStep()
    {
        if (_isTutorialActive) return;
        if (amountSkill <= 0)
        {
            openPurchase();
            return;
        }
        OnUseBooster?.Invoke(typeBooster);
        UpdateData();
    }

    private void lockedStep()
    {
        if (_isTutorialActive || _isShowLockPopup) return;
        OnDisableClicked?.Invoke();
        _isShowLockPopup = true;
        if (Popup is null || Popup.activeSelf) return;
        if (TextPopup is not null) TextPopup.Value = LockText(UnlockRank(typeBooster));
        Popup.transform.localScale = System.Numerics.Vector2.Zero;
        Popup.SetActive(true);
        _lockSeq = DOTween.Sequence()
            .Append(Popup.transform.DOScale(1f, BubbleScaleSeconds).SetEase(Ease.OutBack))
            .AppendInterval(BubbleStay)
            .Append(Popup.transform.DOScale(0f, BubbleScaleSeconds).SetEase(Ease.InBack))
            .AppendCallback(HideLockPopup)
            .SetTarget(Popup.transform);
    }

    private void buyStep()
    {
        if (_isTutorialActive) return;
        TurnOffAlert();
        if (G.ProfileService?.IsBoosterUnlocked((int)typeBooster) == true && amountSkill == 0) openPurchase();
    }

    private void openPurchase() =>
        ZZ.SceneManager.View(C.Scenes.Popups.BuyBooster, false, true, new Scenes.Popups.BuyBooster.BuyBoosterData
        {
            Type = typeBooster,
            OnUpdateCoin = OnUpdateCoin,
            OnBuyBoosterSuccess = onBuyBoosterSuccess,
        }, true);

    private void playPurchaseEffect()
    {
        if (effectBuyBooster is not null) EffectRigs.PlayOnce(effectBuyBooster, HudRigs.BuyBoosterAnimation);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.BuyBoosterSuccess);
        OnBuyBoosterComplete?.Invoke();
    }

    private static (float, float)[] BuildWiggle()
    {
        // +10, -20, pause, +20, -10, pause, three times over, then back to upright; a pause is an infinite angle.
        var steps = new List<(float, float)>();
        for (int round = 0; round < 3; round++)
        {
            steps.Add((10, 0.03f));
            steps.Add((-20, 0.06f));
            steps.Add((float.PositiveInfinity, 0.05f));
            steps.Add((20, 0.06f));
            steps.Add((-10, 0.03f));
            if (round < 2) steps.Add((float.PositiveInfinity, 0.05f));
        }
        steps.Add((0, 0.03f));
        return steps.ToArray();
    }
}
