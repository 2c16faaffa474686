using System.Numerics;

namespace ZZ;

/// <summary>Grows a background of fixed size from no height to its full height while the scene fades in, on real time.</summary>
public sealed class OrvelSceneAnimation2 : BackgroundGrowAnimation
{
    protected override void Awake()
    {
        if (!Setup()) return;
        if (_bg is not null) _bg.sizeDelta = Collapsed;
        if (_canvasGroup is not null) _canvasGroup.alpha = 0f;
    }

    public override void Show(bool hasAnimation) => Grow(new Vector2(_width, _height), 1f, hasAnimation, realTime: true, OnShown);

    public override void Hide(bool hasAnimation) => Grow(Collapsed, 0f, hasAnimation, realTime: true, OnHidden);

    private Vector2 Collapsed => new(_width, 0);
}
