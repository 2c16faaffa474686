using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>The library's front door: defaults, generic tweens, sequences, and control of tweens by target or id.</summary>
public static class DOTween
{
    /// <summary>The ease of every tweener that names none.</summary>
    public static Ease defaultEaseType { get; set; } = Ease.OutQuad;
    public static float defaultEaseOvershootOrAmplitude { get; set; } = Easing.DefaultOvershoot;
    /// <summary>The elastic period in seconds; 0 for the standard one.</summary>
    public static float defaultEasePeriod { get; set; }
    public static bool defaultAutoKill { get; set; } = true;

    internal static void ResetDefaults()
    {
        defaultEaseType = Ease.OutQuad;
        defaultEaseOvershootOrAmplitude = Easing.DefaultOvershoot;
        defaultEasePeriod = 0;
        defaultAutoKill = true;
    }

    public static Sequence Sequence() => new();

    public static Tweener To(DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(getter, setter, endValue, duration, null);

    public static Tweener To(DOGetter<int> getter, DOSetter<int> setter, int endValue, float duration) =>
        new ValueTweener<int, IntKind>(getter, setter, endValue, duration, null);

    public static Tweener To(DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Kind>(getter, setter, endValue, duration, null);

    public static Tweener To(DOGetter<Color> getter, DOSetter<Color> setter, Color endValue, float duration) =>
        new ValueTweener<Color, ColorKind>(getter, setter, endValue, duration, null);

    /// <summary>Tweens only the alpha of a colour, leaving its other channels to whoever else changes them.</summary>
    public static Tweener ToAlpha(DOGetter<Color> getter, DOSetter<Color> setter, float endValue, float duration) =>
        new ValueTweener<float, FloatKind>(() => getter().a, a => setter(getter() with { a = a }), endValue, duration, null);

    /// <summary>Kills the tweens with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        targetOrId is null ? 0 : TweenManager.ForEach(targetOrId, complete ? KillCompleting : KillOnly);

    public static int KillAll(bool complete = false) => TweenManager.ForEach(null, complete ? KillCompleting : KillOnly);

    // Made once: a pooled object kills its tweens every time it goes back, and a capturing lambda would allocate each time.
    private static readonly Action<Tween> KillOnly = static t => t.Kill();
    private static readonly Action<Tween> KillCompleting = static t => t.Kill(true);

    /// <summary>Sends the tweens with this target or id to their end.</summary>
    public static int Complete(object targetOrId) =>
        targetOrId is null ? 0 : TweenManager.ForEach(targetOrId, static t => t.Complete());

    public static int Pause(object targetOrId) =>
        targetOrId is null ? 0 : TweenManager.ForEach(targetOrId, static t => t.PauseInternal());

    public static int Play(object targetOrId) =>
        targetOrId is null ? 0 : TweenManager.ForEach(targetOrId, static t => t.PlayInternal());

    /// <summary>Whether a live tween has this target or id; with <paramref name="alsoCheckIfIsPlaying"/>, a playing one.</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        if (targetOrId is null) return false;
        bool found = false;
        TweenManager.ForEach(targetOrId, t => found |= !alsoCheckIfIsPlaying || t.IsPlaying());
        return found;
    }

    /// <summary>
    /// Whether a live tween has any of these targets or ids, in one look over the tweens: an owner with
    /// several targets asks this before killing each one's tweens, which takes a look per target.
    /// </summary>
    public static bool IsTweeningAny(object? a, object? b, object? c = null, object? d = null) => TweenManager.AnyOf(a, b, c, d);

    /// <summary>Free-standing tweens not yet killed (tweens inside sequences count with their sequence).</summary>
    public static int TotalActiveTweens() => TweenManager.ForEach(null, static _ => { });

    public static int TotalPlayingTweens()
    {
        int playing = 0;
        TweenManager.ForEach(null, t => { if (t.IsPlaying()) playing++; });
        return playing;
    }
}
