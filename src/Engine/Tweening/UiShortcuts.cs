using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Tweens of UI layout, colours and fades.</summary>
public static class UiShortcuts
{
    // One accessor per property, shared by every tween of it, so a tween carries no delegates of its own.
    private static readonly Accessor<Vector2> AnchorPos = new Accessor<RectTransform, Vector2>(static t => t.anchoredPosition, static (t, v) => t.anchoredPosition = v);
    private static readonly Accessor<float> AnchorPosX = new Accessor<RectTransform, float>(static t => t.anchoredPosition.X, static (t, x) => t.anchoredPosition = t.anchoredPosition with { X = x });
    private static readonly Accessor<float> AnchorPosY = new Accessor<RectTransform, float>(static t => t.anchoredPosition.Y, static (t, y) => t.anchoredPosition = t.anchoredPosition with { Y = y });
    private static readonly Accessor<Vector2> SizeDelta = new Accessor<RectTransform, Vector2>(static t => t.sizeDelta, static (t, v) => t.sizeDelta = v);
    private static readonly Accessor<float> GraphicAlpha = new Accessor<Graphic, float>(static g => g.color.a, static (g, a) => g.color = g.color with { a = a });
    private static readonly Accessor<Color> GraphicColor = new Accessor<Graphic, Color>(static g => g.color, static (g, c) => g.color = c);
    private static readonly Accessor<float> FillAmount = new Accessor<Image, float>(static i => i.fillAmount, static (i, v) => i.fillAmount = v);
    private static readonly Accessor<float> GroupAlpha = new Accessor<CanvasGroup, float>(static g => g.alpha, static (g, a) => g.alpha = a);

    public static Tweener DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(AnchorPos, t, endValue, duration).Snap(snapping);

    /// <summary>
    /// As <see cref="DOAnchorPos(RectTransform, Vector2, float, bool)"/>, made in the tween kept in
    /// <paramref name="slot"/> when it can be, which is killed first. For an owner that keeps that tween in the
    /// slot and nowhere else (not in a sequence, not waited for), so moving again and again allocates nothing.
    /// </summary>
    public static Tweener DOAnchorPos(this RectTransform t, ref Tweener? slot, Vector2 endValue, float duration, bool snapping = false) =>
        ValueTweener<Vector2, Vector2Kind>.InSlot(ref slot, AnchorPos, t, endValue, duration).Snap(snapping);

    public static Tweener DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(AnchorPosX, t, endValue, duration).Snap(snapping);

    public static Tweener DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(AnchorPosY, t, endValue, duration).Snap(snapping);

    public static Tweener DOSizeDelta(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(SizeDelta, t, endValue, duration).Snap(snapping);

    public static Tweener DOShakeAnchorPos(this RectTransform t, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener DOShakeAnchorPos(this RectTransform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTweener(AnchorPos, t, ShakeTweener.ShakePath(duration, strength, vibrato, randomness, fadeOut), duration).Snap(snapping);

    /// <summary>
    /// As <see cref="DOShakeAnchorPos(RectTransform, float, Vector2, int, float, bool, bool)"/>, made in the tween
    /// kept in <paramref name="slot"/> when it can be, on the terms of the slot form of DOAnchorPos.
    /// </summary>
    public static Tweener DOShakeAnchorPos(this RectTransform t, ref Tweener? slot, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeTweener.ShakeInSlot(ref slot, AnchorPos, t, duration, strength, vibrato, randomness, fadeOut).Snap(snapping);

    public static Tweener DOPunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        new ShakeTweener(AnchorPos, t, ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration).Snap(snapping);

    /// <summary>Fades an image or text; its other colour channels stay free for others to change.</summary>
    public static Tweener DOFade(this Graphic g, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(GraphicAlpha, g, endValue, duration);

    public static Tweener DOFillAmount(this Image image, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(FillAmount, image, endValue, duration);

    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        new ValueTweener<Color, ColorKind>(GraphicColor, g, endValue, duration);

    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(GroupAlpha, group, endValue, duration);
}
