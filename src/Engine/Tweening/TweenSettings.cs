namespace Pibo.Engine.Tweening;

/// <summary>The settings chained on a tween as it is made. Each returns the tween, typed as it came in.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween =>
        Apply(t, ease, static (tween, value) => tween.EaseType = value == Ease.Unset ? DOTween.defaultEaseType : value);

    /// <summary>An ease with its back overshoot or elastic amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween =>
        Apply(t, overshootOrAmplitude, static (tween, value) => tween.Overshoot = value).SetEase(ease);

    /// <summary>An ease with its elastic amplitude and period (seconds).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween =>
        Apply(t, period, static (tween, value) => tween.PeriodSeconds = Math.Max(0, value)).SetEase(ease, amplitude);

    // Delay and loops set a tween's length, which a sequence lays out when the tween joins it.

    /// <summary>Seconds to wait before the first loop; ignored once the tween runs.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (Unstarted(t, "SetDelay")) t.DelaySeconds = Math.Max(0, delay);
        return t;
    }

    /// <summary>How many times it plays; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween => t.SetLoops(loops, t?.Looping ?? LoopType.Restart);

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (!Unstarted(t, "SetLoops")) return t;
        t.Looping = loopType;
        t.LoopCount = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        return t;
    }

    /// <summary>True runs on real time, so the tween goes on at time scale 0.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween =>
        Apply(t, isIndependentUpdate, static (tween, value) => tween.IgnoreTimeScale = value);

    public static T SetId<T>(this T t, object? id) where T : Tween =>
        Apply(t, id, static (tween, value) => tween.id = value);

    public static T SetTarget<T>(this T t, object? target) where T : Tween =>
        Apply(t, target, static (tween, value) => tween.target = value);

    /// <summary>False keeps a completed tween alive so it can be restarted; kill it when done.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween =>
        Apply(t, autoKillOnCompletion, static (tween, value) => tween.AutoKill = value);

    /// <summary>The end value is read as an offset from the value at the start.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (t is null) return t!;
        if (!t.HasBegun) t.Relative = isRelative;
        else Log.Warning("Tween: SetRelative ignored on a tween that already runs");
        return t;
    }

    public static T OnStart<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.StartHandler = value);

    /// <summary>Fires when it starts playing after its delay, and each time it resumes from a pause.</summary>
    public static T OnPlay<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.PlayHandler = value);

    public static T OnUpdate<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.UpdateHandler = value);

    /// <summary>Fires at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.StepCompleteHandler = value);

    public static T OnComplete<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.CompleteHandler = value);

    public static T OnKill<T>(this T t, TweenCallback? action) where T : Tween =>
        Apply(t, action, static (tween, value) => tween.KillHandler = value);

    public static T Play<T>(this T t) where T : Tween => Apply(t, true, static (tween, _) => tween.PlayInternal());

    public static T Pause<T>(this T t) where T : Tween => Apply(t, false, static (tween, _) => tween.PauseInternal());

    private static T Apply<T, TValue>(T t, TValue value, Action<Tween, TValue> set) where T : Tween
    {
        if (t is not null) set(t, value);
        return t!;
    }

    private static bool Unstarted(Tween? t, string setting)
    {
        if (t is null) return false;
        if (!t.HasBegun && t.Parent is null) return true;
        Log.Warning($"Tween: {setting} ignored on a tween that already runs or sits in a sequence");
        return false;
    }
}
