using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, and control of a component's tweens.</summary>
public static class TransformShortcuts
{
    public static Tweener DOMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(() => t.position, v => t.position = v, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.position.X, x => t.position = t.position with { X = x }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.position.Y, y => t.position = t.position with { Y = y }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOLocalMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        new ValueTweener<Vector2, Vector2Kind>(() => t.localPosition, v => t.localPosition = v, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        new ValueTweener<float, FloatKind>(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration, t) { Snapping = snapping };

    public static Tweener DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector2(endValue), duration);

    public static Tweener DOScale(this Transform t, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Kind>(() => t.localScale, v => t.localScale = v, endValue, duration, t);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, endValue, duration, t);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, endValue, duration, t);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> degrees.</summary>
    public static Tweener DORotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new ValueTweener<float, FloatKind>(() => t.rotation, r => t.rotation = r, endValue, duration, t) { Rotation = mode };

    /// <summary>Turns about the view axis (z); the other axes have nothing to turn in 2D.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        t.DORotate(endValue.Z, duration, mode);

    public static Tweener DOLocalRotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new ValueTweener<float, FloatKind>(() => t.localRotation, r => t.localRotation = r, endValue, duration, t) { Rotation = mode };

    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        t.DOLocalRotate(endValue.Z, duration, mode);

    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTweener(() => t.position, p => t.position = p,
            ShakeTweener.ShakePath(duration, strength, vibrato, randomness, fadeOut), duration, t) { Snapping = snapping };

    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.localScale, s => t.localScale = s,
            ShakeTweener.ShakePath(duration, new Vector2(strength), vibrato, randomness, fadeOut), duration, t);

    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => new Vector2(t.localRotation, 0), r => t.localRotation = r.X,
            ShakeTweener.ShakePath(duration, new Vector2(strength, 0), vibrato, randomness, fadeOut), duration, t);

    public static Tweener DOPunchPosition(this Transform t, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        new ShakeTweener(() => t.position, p => t.position = p,
            ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration, t) { Snapping = snapping };

    public static Tweener DOPunchScale(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new ShakeTweener(() => t.localScale, s => t.localScale = s,
            ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration, t);

    public static Tweener DOPunchRotation(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new ShakeTweener(() => new Vector2(t.localRotation, 0), r => t.localRotation = r.X,
            ShakeTweener.PunchPath(new Vector2(punch, 0), duration, vibrato, elasticity), duration, t);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    public static int DOComplete(this Component target) => DOTween.Complete(target);
}
