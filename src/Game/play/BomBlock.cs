using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;

namespace Gameplay;

/// <summary>
/// The ice bomb on a bomb block: its turn counter and its explosion. A new bomb counts 6 but shows 5, so the
/// turn that lifts it onto the board brings it to the 5 it already showed.
/// </summary>
public class BomBlock : Behaviour
{
    private const float ExplosionSeconds = 0.5f;
    private const float PulseSeconds = 0.8f;

    private int _countdown;
    private bool _exploding;
    private Tween? _idle;

    public Text? CounterText;
    public Image? Picture;

    public bool IsInited { get; private set; }
    /// <summary>Run once when the explosion has played.</summary>
    public new Action? OnDestroy;
    public int Countdown => _countdown;

    public void Init(int cellCount)
    {
        _countdown = 6;
        _exploding = false;
        ShowCounter(5);
        if (Picture is not null)
        {
            Picture.transform.localScale = Vector2.One;
            Picture.color = Color.white;
            _idle?.Kill();
            _idle = Picture.transform.DOScale(new Vector2(1.06f, 1.06f), PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        IsInited = true;
        OnDestroy = null;
    }

    public void SelfDestroy()
    {
        if (!IsInited || _exploding) return;
        _exploding = true;
        if (CounterText is not null) CounterText.gameObject.SetActive(false);
        _idle?.Kill();
        _idle = null;
        float seconds = EffectController.Length(ExplosionSeconds);
        Picture?.DOFade(0f, seconds);
        var explosion = Picture is not null ? Picture.transform.DOScale(new Vector2(1.6f, 1.6f), seconds) : DOVirtual.DelayedCall(seconds, () => { }, false);
        explosion.OnComplete(() =>
        {
            IsInited = false;
            try { OnDestroy?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "BomBlock: explosion completion failed"); }
        });
    }

    public void SetBomCountdown(int value)
    {
        _countdown = value;
        if (value > 0) ShowCounter(value);
    }

    public void CountDownBom()
    {
        if (CounterText is null || _countdown <= 0) return;
        _countdown--;
        if (_countdown > 0) ShowCounter(_countdown);
    }

    public void CheckBlockBomInit()
    {
        if (CounterText is null || _countdown != 6) return;
        _countdown = 5;
        ShowCounter(5);
    }

    protected override void OnDisable()
    {
        // A bomb back in its pool must not keep pulsing.
        _idle?.Kill();
        _idle = null;
    }

    private void ShowCounter(int value)
    {
        if (CounterText is null) return;
        CounterText.gameObject.SetActive(true);
        CounterText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
