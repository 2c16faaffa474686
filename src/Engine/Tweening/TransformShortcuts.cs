/*
 * Builds tweens for a transform as extension methods and looks up running ones by their target. A
 * tween-making method picks a static accessor, which reads and writes one property, and passes it
 * with the transform to a new tweener. Moves, scales and turns use a ValueTweener towards an end
 * value, while shakes and punches use a ShakeTweener over a path computed at the call. The new
 * tween takes its first step on a later tween update, so delay, loops and ease can still be
 * chained on the returned tweener. The accessors are the only state held here, and they keep
 * nothing about a particular transform.
 */
using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, and control of a component's tweens.</summary>
public static class TransformShortcuts
{
    // One accessor per property, shared by every tween of it, so a tween carries no delegates of its own.
    private static readonly Accessor<Vector2> Position = new Accessor<Transform, Vector2>(static t => t.position, static (t, v) => t.position = v);
    /// <summary>
    /// The setter reads the position again at each write and replaces only X, so a tween of Y can
    /// run beside it. With the transform at (3, 5), writing 7 gives (7, 5).
    /// </summary>
    private static readonly Accessor<float> PositionX = new Accessor<Transform, float>(static t => t.position.X, static (t, x) => t.position = t.position with { X = x });
    private static readonly Accessor<float> PositionY = new Accessor<Transform, float>(static t => t.position.Y, static (t, y) => t.position = t.position with { Y = y });
    private static readonly Accessor<Vector2> LocalPosition = new Accessor<Transform, Vector2>(static t => t.localPosition, static (t, v) => t.localPosition = v);
    /// <summary>
    /// Keeps whatever local Y is current at the write, as PositionX does in world space.
    /// </summary>
    private static readonly Accessor<float> LocalPositionX = new Accessor<Transform, float>(static t => t.localPosition.X, static (t, x) => t.localPosition = t.localPosition with { X = x });
    private static readonly Accessor<float> LocalPositionY = new Accessor<Transform, float>(static t => t.localPosition.Y, static (t, y) => t.localPosition = t.localPosition with { Y = y });
    private static readonly Accessor<Vector2> Scale = new Accessor<Transform, Vector2>(static t => t.localScale, static (t, v) => t.localScale = v);
    /// <summary>
    /// Replaces only the X of the current scale, so the two axes can be tweened with different
    /// durations or eases.
    /// </summary>
    private static readonly Accessor<float> ScaleX = new Accessor<Transform, float>(static t => t.localScale.X, static (t, x) => t.localScale = t.localScale with { X = x });
    private static readonly Accessor<float> ScaleY = new Accessor<Transform, float>(static t => t.localScale.Y, static (t, y) => t.localScale = t.localScale with { Y = y });
    private static readonly Accessor<float> Rotation = new Accessor<Transform, float>(static t => t.rotation, static (t, r) => t.rotation = r);
    /// <summary>
    /// Turns made with DOLocalRotate use this plain float; shakes and punches need the vector form
    /// below, because ShakeTweener works on a Vector2 accessor.
    /// </summary>
    private static readonly Accessor<float> LocalRotation = new Accessor<Transform, float>(static t => t.localRotation, static (t, r) => t.localRotation = r);
    /// <summary>The local rotation as the x of a vector, for shakes and punches.</summary>
    private static readonly Accessor<Vector2> LocalRotationLane = new Accessor<Transform, Vector2>(static t => new Vector2(t.localRotation, 0), static (t, r) => t.localRotation = r.X);

    /// <summary>
    /// Takes the accessor by its value type alone, so one helper serves position, local position
    /// and scale.
    /// </summary>
    private static Tweener Vector(Accessor<Vector2> access, Transform t, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Kind>(access, t, endValue, duration);

    private static Tweener Float(Accessor<float> access, Transform t, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(access, t, endValue, duration);

    /// <summary>
    /// The accessor writes both components, so this tween and a DOMoveX or DOMoveY on the same
    /// transform overwrite each other while they overlap.
    /// </summary>
    public static Tweener DOMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Vector(Position, t, endValue, duration).Snap(snapping);

    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(PositionX, t, endValue, duration).Snap(snapping);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(PositionY, t, endValue, duration).Snap(snapping);

    /// <summary>
    /// The end value is in local coordinates, since the accessor reads and writes localPosition.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Vector(LocalPosition, t, endValue, duration).Snap(snapping);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(LocalPositionX, t, endValue, duration).Snap(snapping);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(LocalPositionY, t, endValue, duration).Snap(snapping);

    /// <summary>
    /// Scales both axes to the same value: 2 becomes (2, 2), which also evens out a scale that was
    /// not uniform.
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector2(endValue), duration);

    public static Tweener DOScale(this Transform t, Vector2 endValue, float duration) => Vector(Scale, t, endValue, duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) => Float(ScaleX, t, endValue, duration);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) => Float(ScaleY, t, endValue, duration);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> degrees.</summary>
    public static Tweener DORotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new ValueTweener<float, FloatKind>(Rotation, t, endValue, duration) { Rotation = mode };

    /// <summary>Turns about the view axis (z); the other axes have nothing to turn in 2D.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        t.DORotate(endValue.Z, duration, mode);

    /// <summary>
    /// In the initializer, Rotation is the tweener's own property that takes the mode, not the
    /// static accessor of that name above.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new ValueTweener<float, FloatKind>(LocalRotation, t, endValue, duration) { Rotation = mode };

    /// <summary>
    /// Only Z is used, so (10, 20, 90) turns to 90 and the first two numbers have no effect.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        t.DOLocalRotate(endValue.Z, duration, mode);

    /// <summary>
    /// Spreads one strength over both axes; 1 becomes (1, 1).
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// The path is worked out here from the duration, and the same duration goes to the tweener, so
    /// the two must be kept equal when either is changed.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTweener(Position, t, ShakeTweener.ShakePath(duration, strength, vibrato, randomness, fadeOut), duration).Snap(snapping);

    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(Scale, t, ShakeTweener.ShakePath(duration, new Vector2(strength), vibrato, randomness, fadeOut), duration);

    /// <summary>
    /// The strength goes in X with Y at 0, because the rotation accessor writes back only X. A
    /// strength put in Y would be lost.
    /// </summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(LocalRotationLane, t, ShakeTweener.ShakePath(duration, new Vector2(strength, 0), vibrato, randomness, fadeOut), duration);

    /// <summary>
    /// The punch is a vector handed to PunchPath, not a position to end at, unlike the end value of
    /// DOMove.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform t, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        new ShakeTweener(Position, t, ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration).Snap(snapping);

    public static Tweener DOPunchScale(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new ShakeTweener(Scale, t, ShakeTweener.PunchPath(punch, duration, vibrato, elasticity), duration);

    /// <summary>
    /// Packs the angle as (punch, 0) to match the accessor, which turns X back into the local
    /// rotation.
    /// </summary>
    public static Tweener DOPunchRotation(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new ShakeTweener(LocalRotationLane, t, ShakeTweener.PunchPath(new Vector2(punch, 0), duration, vibrato, elasticity), duration);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// Tween.Complete leaves endless tweens as they are, having no end to jump to, and a
    /// free-standing tween that reaches its end is killed there if AutoKill is set.
    /// </summary>
    public static int DOComplete(this Component target) => DOTween.Complete(target);

    /// <summary>
    /// Sets the flag in the same expression that creates the tweener, before any update can step
    /// it, and returns the same object so the callers stay single expressions.
    /// </summary>
    internal static Tweener Snap(this Tweener t, bool snapping)
    {
        t.Snapping = snapping;
        return t;
    }
}
