/*
 * Holds what to animate but no playback position; that lives in LegacyAnimationState. Curves and
 * events are added while the clip is built, then LegacyAnimation calls Sample with the state's
 * time and FireEvents with the stretch of time just played. Sample writes straight to the targets
 * in the order the curves were added, so when two curves drive the same property of one object the
 * later one wins.
 */
using Pibo.Engine;

namespace ZZ;

/// <summary>
/// A named clip of keyframed curves on the anchored position, scale or opacity of objects, with callbacks
/// at chosen times. A clip is built with the objects it animates.
/// </summary>
public sealed class LegacyAnimationClip
{
    private readonly List<Curve> _curves = new();
    private readonly List<(float Time, Action Callback)> _events = new();

    public LegacyAnimationClip(string name, float length)
    {
        this.name = name;
        // A negative length becomes 0, which keeps the range in AddEvent valid: Math.Clamp throws
        // when its maximum is below its minimum.
        this.length = Math.Max(0f, length);
    }

    public string name { get; }
    public float length { get; }

    /// <summary>
    /// A call without keys adds nothing, because Evaluate reads the first key unconditionally. The
    /// keys are sorted in a copy, so they may come in any order and the caller's array stays as it
    /// was.
    /// </summary>
    public LegacyAnimationClip AddCurve(Transform target, AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0) return this;
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _curves.Add(new Curve(target, property, sorted));
        return this;
    }

    /// <summary>The same keys on both scale axes.</summary>
    public LegacyAnimationClip AddScale(Transform target, params Keyframe[] keys) =>
        AddCurve(target, AnimatedProperty.ScaleX, keys).AddCurve(target, AnimatedProperty.ScaleY, keys);

    /// <summary>Calls back when playback passes the time; an event at the end fires when the clip ends.</summary>
    public LegacyAnimationClip AddEvent(float time, Action callback)
    {
        // Clamped because playback stops at the length: on a 1 s clip an event asked for at 1.5 s
        // fires at 1 s.
        _events.Add((Math.Clamp(time, 0f, length), callback));
        return this;
    }

    /// <summary>Applies every curve at the time.</summary>
    internal void Sample(float time)
    {
        for (int i = 0; i < _curves.Count; i++)
        {
            var curve = _curves[i];
            // A destroyed target only drops its own curves; the rest of the clip still plays.
            if (curve.Target.IsDestroyed) continue;
            Apply(curve.Target, curve.Property, Evaluate(curve.Keys, time));
        }
    }

    /// <summary>Fires the events in (from, to]; an event at 0 fires when playback starts from 0.</summary>
    internal void FireEvents(float from, float to)
    {
        // Events due in the same step fire in the order they were added, not by time.
        for (int i = 0; i < _events.Count; i++)
        {
            var (time, callback) = _events[i];
            // Leaving out the start keeps an event on the border of two steps from firing twice:
            // one at 0.5 fires in the step 0.2 to 0.5 and is passed over in 0.5 to 0.8.
            if (time > to || time < from || (time == from && from > 0f)) continue;
            try { callback(); }
            catch (Exception e) { Log.Exception(e, $"LegacyAnimation: event of clip '{name}' at {time}s failed"); }
        }
    }

    /// <summary>
    /// Holds the first value before the first key and the last value after the last. Between keys
    /// (1 s, 10) and (3 s, 20), time 1.5 is a quarter of the way and gives 12.5.
    /// </summary>
    private static float Evaluate(Keyframe[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }

    private static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            // The guarded cases must stay ahead of the plain ones, which catch transforms that
            // have no anchored position. Only one axis is replaced, so separate X and Y curves
            // combine.
            case AnimatedProperty.AnchoredPositionX when target is RectTransform rt:
                rt.anchoredPosition = rt.anchoredPosition with { X = value };
                break;
            case AnimatedProperty.AnchoredPositionY when target is RectTransform rt:
                rt.anchoredPosition = rt.anchoredPosition with { Y = value };
                break;
            case AnimatedProperty.AnchoredPositionX:
                target.localPosition = target.localPosition with { X = value };
                break;
            case AnimatedProperty.AnchoredPositionY:
                target.localPosition = target.localPosition with { Y = value };
                break;
            case AnimatedProperty.ScaleX:
                target.localScale = target.localScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.localScale = target.localScale with { Y = value };
                break;
            case AnimatedProperty.Alpha:
                ApplyAlpha(target.gameObject, value);
                break;
        }
    }

    private static void ApplyAlpha(GameObject go, float value)
    {
        // Only the first match is written, so a CanvasGroup shields the object's own graphic from
        // the change; with none of the three, nothing happens.
        if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = value;
        else if (go.GetComponent<IAnimatedAlpha>() is { } animated) animated.alpha = value;
        else if (go.GetComponent<Graphic>() is { } graphic) graphic.color = graphic.color with { a = value };
    }

    /// <summary>
    /// Keys are never empty and ascend by time, as AddCurve ensures and Evaluate relies on.
    /// </summary>
    private sealed record Curve(Transform Target, AnimatedProperty Property, Keyframe[] Keys);
}
