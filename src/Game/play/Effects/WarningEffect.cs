/*
 * Drives the alpha of the warning image with one looping sequence. Warning() builds it,
 * StopWarning() kills it and fades the image out, and _isWarning makes a repeated call of either
 * do nothing.
 */
using Pibo.Engine;
using Pibo.Engine.Tweening;

namespace Gameplay;

/// <summary>The board's danger flash: three red flashes, a rest, and again, for as long as the board is nearly full.</summary>
public sealed class WarningEffect : Behaviour
{
    private const float FadeSeconds = 0.3f;
    private const float GapSeconds = 0.2f;
    private const float RestSeconds = 1.5f;
    private static readonly float[] FlashAlphas = { 0, 1, 0, 1, 0 };

    internal Image? _warning;
    private Sequence? _animWarning;
    private bool _isWarning;

    public bool IsWarning => _isWarning;

    protected override void Start()
    {
        if (_warning is not null) _warning.color = Color.white with { a = 0 };
    }

    public void Warning()
    {
        if (_isWarning) return;
        _isWarning = true;
        if (_warning is null) return;
        // One loop fades to 1, 0, 1, 0, 1, 0: six fades of 0.3 s, five gaps of 0.2 s and the 1.5 s
        // rest make 4.3 s.
        var flash = DOTween.Sequence().Append(_warning.DOFade(1, FadeSeconds));
        foreach (var alpha in FlashAlphas) flash.AppendInterval(GapSeconds).Append(_warning.DOFade(alpha, FadeSeconds));
        _animWarning = flash.AppendInterval(RestSeconds).SetLoops(-1, LoopType.Restart).SetTarget(_warning);
    }

    public void StopWarning()
    {
        if (!_isWarning) return;
        _isWarning = false;
        // Killed before the fade-out, or the endless loop would go on driving the same alpha.
        _animWarning?.Kill();
        _animWarning = null;
        _warning?.DOFade(0, FadeSeconds);
    }
}
