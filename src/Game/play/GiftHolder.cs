using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using static C.GameplayConfig;

namespace UI;

/// <summary>
/// The gift holder: a small panel of the HUD that offers a gift block's reward kept for later for 10 s of game
/// time. One tap asks for it (with a rewarded video); the panel closes when the offer ends either way.
/// </summary>
public class GiftHolder : Behaviour
{
    public static readonly Vector2 ClosedSize = new(0, 115);
    public static readonly Vector2 OpenSize = new(402, 123);
    public const float SlideSeconds = 0.5f;
    public const float IconPopSeconds = 0.3f;

    /// <summary>Raised by a tap on an offer, with the rewards held.</summary>
    public event Action<List<Reward>>? OnClaimGiftBlockRewards;
    /// <summary>Raised each time the panel closes, always with false.</summary>
    public event Action<bool>? OnHideBlockRewards;

    internal XButton? Button;
    internal XText? Timer;
    internal XText? Rw1Count;
    internal SkeletonAnimation? AnimParticle;
    internal Image?[] _imageIcons = Array.Empty<Image?>();
    internal Sprite?[] _sprites = Array.Empty<Sprite?>();
    internal GameObject? _p1;
    internal GameObject? _p2;
    internal RectTransform? _panel;

    private bool _isEnable;
    private float _t;
    private List<Reward> _rewards = new();
    private bool didClicked;
    private int _pauseCount;
    private bool _lastState;
    private readonly Action<XButton> _onTap;

    public GiftHolder() => _onTap = _ => tap();

    /// <summary>The countdown runs and a tap counts.</summary>
    public bool IsOffering => _isEnable;
    public float SecondsLeft => _t;
    public IReadOnlyList<Reward> Rewards => _rewards;
    public bool IsPaused => _pauseCount > 0;

    protected override void Awake()
    {
        if (_panel is not null) _panel.sizeDelta = ClosedSize;
    }

    protected override void Start()
    {
        if (Button is not null) Button.OnClicked += _onTap;
    }

    protected override void OnDestroy() => Button?.RemoveAllListeners();

    /// <summary>Opens the empty panel for a reward on its way.</summary>
    public void Show()
    {
        _p1?.SetActive(false);
        _p2?.SetActive(false);
        didClicked = false;
        if (Timer is not null) Timer.Value = "10";
        _panel?.DOKill();
        _panel?.DOSizeDelta(OpenSize, SlideSeconds);
    }

    /// <summary>Holds the rewards and starts the countdown; only the first is shown and granted.</summary>
    public void SetRewards(List<Reward> rewards)
    {
        if (rewards.Count == 0) return;
        _rewards = rewards;
        _p1?.SetActive(true);
        var first = rewards[0];
        if (Rw1Count is not null) Rw1Count.Value = first.Amount.ToString(CultureInfo.InvariantCulture);
        if (_imageIcons.Length > 0 && _imageIcons[0] is { } icon)
        {
            int type = (int)first.Type;
            if (type >= 0 && type < _sprites.Length && _sprites[type] is { } sprite) icon.sprite = sprite;
            icon.transform.DOKill();
            icon.transform.DOScale(1.1f, IconPopSeconds);
            icon.transform.DOScale(1f, IconPopSeconds).SetDelay(IconPopSeconds);
        }
        AnimParticle?.gameObject.SetActive(true);
        if (Timer is not null) Timer.Value = "10";
        _t = TimeCountdownGiftHolderInSeconds;
        _isEnable = true;
    }

    /// <summary>Ends the offer and closes the panel.</summary>
    public void Hide()
    {
        _isEnable = false;
        close();
    }

    /// <summary>Freezes the countdown (true) and lets it run on as it was (false); the gift box's video holds it.</summary>
    public void Pause(bool pause)
    {
        if (pause)
        {
            if (_pauseCount != 0) return;
            _pauseCount = 1;
            _lastState = _isEnable;
            _isEnable = false;
        }
        else
        {
            if (_pauseCount == 0) return;
            _pauseCount = 0;
            _isEnable = _lastState;
        }
    }

    protected override void Update()
    {
        if (!_isEnable || _t <= 0) return;
        _t -= Time.deltaTime;
        if (Timer is not null) Timer.Value = Math.Max(_t, 0).ToString("N1", CultureInfo.InvariantCulture);
        if (_t > 0) return;
        _isEnable = false;
        close();
    }

    private void tap()
    {
        if (!_isEnable || didClicked) return;
        didClicked = true;
        OnClaimGiftBlockRewards?.Invoke(_rewards);
        _isEnable = false;
    }

    private void close()
    {
        OnHideBlockRewards?.Invoke(false);
        if (_panel is null)
        {
            AnimParticle?.gameObject.SetActive(false);
            return;
        }
        _panel.DOKill();
        _panel.DOSizeDelta(new Vector2(0, OpenSize.Y), SlideSeconds).OnComplete(() => AnimParticle?.gameObject.SetActive(false));
    }
}
