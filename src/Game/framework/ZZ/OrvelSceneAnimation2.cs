using System.Numerics;
using Pibo.Engine;

namespace ZZ;

/// <summary>Grows a background of fixed size from no height to its full height while the scene fades in, on real time.</summary>
public sealed class OrvelSceneAnimation2 : SceneAnimation
{
    public const float DefaultAnimationTime = 0.287f;

    public RectTransform? _bg;
    public CanvasGroup? _canvasGroup;
    private float _animationTime = DefaultAnimationTime;
    private float _width;
    private float _height;

    protected override void Awake()
    {
        if (!Application.isPlaying) return;
        _animationTime = AnimationTimeOr(DefaultAnimationTime);
        if (_bg is not null)
        {
            _width = _bg.rect.width;
            _height = _bg.rect.height;
            _bg.sizeDelta = Collapsed;
        }
        if (_canvasGroup is not null) _canvasGroup.alpha = 0f;
    }

    public override void Show(bool hasAnimation) =>
        SceneAnimationTweens.Grow(_bg, _canvasGroup, new Vector2(_width, _height), 1f, hasAnimation ? _animationTime : 0f, realTime: true, OnShown);

    public override void Hide(bool hasAnimation) =>
        SceneAnimationTweens.Grow(_bg, _canvasGroup, Collapsed, 0f, hasAnimation ? _animationTime : 0f, realTime: true, OnHidden);

    private Vector2 Collapsed => new(_width, 0);
}
