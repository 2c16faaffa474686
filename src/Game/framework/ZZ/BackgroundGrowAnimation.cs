using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;

namespace ZZ;

/// <summary>
/// What both background growths share: the background's size as built, and a size tween that reports at
/// its end with a fade of the group beside it.
/// </summary>
public abstract class BackgroundGrowAnimation : SceneAnimation
{
    public const float DefaultAnimationTime = 0.287f;

    public RectTransform? _bg;
    public CanvasGroup? _canvasGroup;
    protected float _animationTime = DefaultAnimationTime;
    protected float _width;
    protected float _height;

    /// <summary>Takes the duration and the background's size; true in a running game.</summary>
    protected bool Setup()
    {
        if (!Application.isPlaying) return false;
        _animationTime = AnimationTimeOr(DefaultAnimationTime);
        if (_bg is not null)
        {
            _width = _bg.rect.width;
            _height = _bg.rect.height;
        }
        return true;
    }

    /// <summary>Tweens to the size and opacity, or sets them and reports at once without animation.</summary>
    protected void Grow(Vector2 size, float alpha, bool hasAnimation, bool realTime, Action report)
    {
        // A new call replaces a motion still running, which then never reports.
        _bg?.DOKill();
        _canvasGroup?.DOKill();
        if (!hasAnimation)
        {
            if (_canvasGroup is not null) _canvasGroup.alpha = alpha;
            if (_bg is not null) _bg.sizeDelta = size;
            report();
            return;
        }
        _canvasGroup?.DOFade(alpha, _animationTime).SetUpdate(realTime);
        if (_bg is null) DOVirtual.DelayedCall(_animationTime, report.Invoke, realTime);
        else _bg.DOSizeDelta(size, _animationTime).SetUpdate(realTime).OnComplete(report.Invoke);
    }
}
