using System.Numerics;
using Pibo.Engine;

namespace ZZ;

/// <summary>
/// Grows a stretched background from no height to its full height while the scene fades in, on game time:
/// it waits while the game is paused.
/// </summary>
public sealed class OrvelSceneAnimation : SceneAnimation
{
    public const float DefaultAnimationTime = 0.287f;

    public RectTransform? _bg;
    public CanvasGroup? _canvasGroup;
    private float _animationTime = DefaultAnimationTime;
    private float _height;

    protected override void Awake()
    {
        if (!Application.isPlaying) return;
        _animationTime = AnimationTimeOr(DefaultAnimationTime);
        if (_bg is not null) _height = _bg.rect.height;
        HideBeforeShowing();
    }

    public override void HideBeforeShowing()
    {
        if (_bg is not null) _bg.sizeDelta = Collapsed;
        if (_canvasGroup is not null) _canvasGroup.alpha = 0f;
    }

    public override void Show(bool hasAnimation) => Animate(Vector2.Zero, 1f, hasAnimation, shown: true);

    public override void Hide(bool hasAnimation) => Animate(Collapsed, 0f, hasAnimation, shown: false);

    private void Animate(Vector2 size, float alpha, bool hasAnimation, bool shown)
    {
        SceneAnimationTweens.Grow(_bg, _canvasGroup, size, alpha, hasAnimation ? _animationTime : 0f, realTime: false, shown ? OnShown : OnHidden);
    }

    private Vector2 Collapsed => new(0, -_height);
}
