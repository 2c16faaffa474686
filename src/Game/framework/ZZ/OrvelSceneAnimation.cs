using System.Numerics;

namespace ZZ;

/// <summary>
/// Grows a stretched background from no height to its full height while the scene fades in, on game time:
/// it waits while the game is paused.
/// </summary>
public sealed class OrvelSceneAnimation : BackgroundGrowAnimation
{
    protected override void Awake()
    {
        if (Setup()) HideBeforeShowing();
    }

    public override void HideBeforeShowing()
    {
        if (_bg is not null) _bg.sizeDelta = Collapsed;
        if (_canvasGroup is not null) _canvasGroup.alpha = 0f;
    }

    public override void Show(bool hasAnimation) => Grow(Vector2.Zero, 1f, hasAnimation, realTime: false, OnShown);

    public override void Hide(bool hasAnimation) => Grow(Collapsed, 0f, hasAnimation, realTime: false, OnHidden);

    private Vector2 Collapsed => new(0, -_height);
}
