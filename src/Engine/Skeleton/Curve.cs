namespace Pibo.Engine.Skeletal;

public enum CurveKind { Linear, Stepped, Bezier }

/// <summary>
/// How a keyframe moves on to the next one: straight, holding until the next key, or along a cubic
/// bezier from (0, 0) to (1, 1) with two control points, as in CSS timing functions.
/// </summary>
public readonly struct Curve
{
    public static readonly Curve Linear = default;
    public static readonly Curve Stepped = new(CurveKind.Stepped, 0, 0, 0, 0);
    /// <summary>Slow out of one key and slow into the next: breathing, swaying, waving.</summary>
    public static readonly Curve Smooth = Bezier(0.42f, 0f, 0.58f, 1f);
    public static readonly Curve EaseIn = Bezier(0.42f, 0f, 1f, 1f);
    public static readonly Curve EaseOut = Bezier(0f, 0f, 0.58f, 1f);

    private readonly float _x1, _y1, _x2, _y2;

    private Curve(CurveKind kind, float x1, float y1, float x2, float y2)
    {
        Kind = kind; _x1 = x1; _y1 = y1; _x2 = x2; _y2 = y2;
    }

    public CurveKind Kind { get; }

    /// <summary>A bezier curve; the x of each control point is kept within 0 to 1 so time never runs backwards.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveKind.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>The share of the way to the next key at a share <paramref name="t"/> of the time between them.</summary>
    public float Evaluate(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (Kind)
        {
            case CurveKind.Stepped: return 0f;
            case CurveKind.Bezier:
                // Faces that breathe in step ask for the same point many times a frame; the answer is a pure
                // function of the curve and the time, so one kept from before is exactly the one computed now.
                var memo = t_memo ??= new Memo[MemoSize];
                ref var m = ref memo[(int)((BitConverter.SingleToUInt32Bits(t) * 2654435769u) >> (32 - MemoBits))];
                if (m.T == t && m.X1 == _x1 && m.X2 == _x2 && m.Y1 == _y1 && m.Y2 == _y2) return m.Value;
                float value = Bisect(t);
                m = new Memo { T = t, X1 = _x1, X2 = _x2, Y1 = _y1, Y2 = _y2, Value = value };
                return value;
            default: return t;
        }
    }

    /// <summary>The bezier's height at a time inside (0, 1), worked out afresh; <see cref="Evaluate"/> keeps its answers.</summary>
    public float Bisect(float t)
    {
        // x(s) rises with s, so halving the interval finds s for this time.
        float lo = 0f, hi = 1f, s = t;
        for (int i = 0; i < 24; i++)
        {
            if (Cubic(s, _x1, _x2) < t) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(s, _y1, _y2);
    }

    private const int MemoBits = 6, MemoSize = 1 << MemoBits;

    /// <summary>Answers kept by the time's hash; per thread, so engines run side by side in tests never share one.</summary>
    [ThreadStatic] private static Memo[]? t_memo;

    private struct Memo
    {
        // A time of 0 never reaches the table, so an empty entry never matches.
        public float T, X1, X2, Y1, Y2, Value;
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
