using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Tweens of UI layout, colours and fades.</summary>
public static class UiShortcuts
{
    public static Tweener DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.anchoredPosition.X, x => t.anchoredPosition = t.anchoredPosition with { X = x }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.anchoredPosition.Y, y => t.anchoredPosition = t.anchoredPosition with { Y = y }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOSizeDelta(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(() => t.sizeDelta, v => t.sizeDelta = v, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOShakeAnchorPos(this RectTransform t, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener DOShakeAnchorPos(this RectTransform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTweener(() => t.anchoredPosition, p => t.anchoredPosition = p,
            ShakeTweener.ShakePath(duration, strength, vibrato, randomness, fadeOut), duration, t) { Snapping = snapping };

    public static Tweener DOPunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        new ShakeTweener(() => t.anchoredPosition, p => t.anchoredPosition = p,
            ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration, t) { Snapping = snapping };

    /// <summary>Fades an image or text; its other colour channels stay free for others to change.</summary>
    public static Tweener DOFade(this Graphic g, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => g.color.a, a => g.color = g.color with { a = a }, endValue, duration, g);

    public static Tweener DOFillAmount(this Image image, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => image.fillAmount, v => image.fillAmount = v, endValue, duration, image);

    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        new ValueTweener<Color, ColorKind>(() => g.color, c => g.color = c, endValue, duration, g);

    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => group.alpha, a => group.alpha = a, endValue, duration, group);
}
