using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZZ;

namespace Utils;

/// <summary>Pops a popup's panel up from nothing with an overshoot while its backdrop fades in, on real time.</summary>
public sealed class PopupAnimation : SceneAnimation
{
    public const float DefaultAnimationTime = 0.287f;

    public CanvasGroup? _bg;
    public Transform? _panel;
    public Transform? _panel2;
    private float _animationTime = DefaultAnimationTime;

    public float AnimationTime => _animationTime;

    protected override void Awake()
    {
        if (!Application.isPlaying) return;
        _animationTime = AnimationTimeOr(DefaultAnimationTime);
        SetPose(0f, 0f);
    }

    // After a hide the popup is already scaled down and clear.
    public override void HideBeforeShowing() { }

    public override void Show(bool hasAnimation) => Animate(1f, Ease.OutBack, hasAnimation, OnShown);

    public override void Hide(bool hasAnimation) => Animate(0f, Ease.InBack, hasAnimation, OnHidden);

    private void Animate(float end, Ease ease, bool hasAnimation, Action report)
    {
        // A new call replaces a motion still running, which then never reports.
        _panel?.DOKill();
        _panel2?.DOKill();
        _bg?.DOKill();
        if (!hasAnimation)
        {
            SetPose(end, end);
            report();
            return;
        }
        _panel2?.DOScale(end, _animationTime).SetEase(ease).SetUpdate(true);
        _bg?.DOFade(end, _animationTime).SetUpdate(true);
        if (_panel is not null) _panel.DOScale(end, _animationTime).SetEase(ease).SetUpdate(true).OnComplete(report.Invoke);
        else DOVirtual.DelayedCall(_animationTime, report.Invoke);
    }

    private void SetPose(float scale, float alpha)
    {
        if (_panel is not null) _panel.localScale = new Vector2(scale);
        if (_panel2 is not null) _panel2.localScale = new Vector2(scale);
        if (_bg is not null) _bg.alpha = alpha;
    }
}
