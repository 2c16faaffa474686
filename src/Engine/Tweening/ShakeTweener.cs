using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>
/// Shakes and punches: a path of offsets from the start value, walked in equal segments with the tween's
/// ease inside each segment. The path ends on a zero offset, so the value comes back exactly to where it began.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private readonly DOGetter<Vector2> _getter;
    private readonly DOSetter<Vector2> _setter;
    private readonly Vector2[] _offsets;
    private Vector2 _origin;

    public ShakeTweener(DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2[] offsets, float duration, object? target)
        : base(duration, target)
    {
        _getter = getter;
        _setter = setter;
        _offsets = offsets;
    }

    /// <summary>
    /// Each swing turns half a circle from the last, give or take up to <paramref name="randomness"/> degrees.
    /// A one-axis shake swings along that axis.
    /// </summary>
    public static Vector2[] ShakePath(float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
    {
        int segments = SegmentCount(duration, vibrato);
        var offsets = new Vector2[segments + 1];
        randomness = Math.Clamp(randomness, 0f, 180f);
        float ax = Math.Abs(strength.X), ay = Math.Abs(strength.Y);
        float baseAngle = ax == ay ? System.Random.Shared.NextSingle() * 360f : ax > ay ? 0f : 90f;
        for (int i = 1; i < segments; i++)
        {
            float fade = fadeOut ? (segments - i) / (float)(segments - 1) : 1f;
            float degrees = baseAngle + 180f * i + (System.Random.Shared.NextSingle() * 2f - 1f) * randomness;
            float radians = degrees * MathF.PI / 180f;
            offsets[i] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * fade;
        }
        return offsets;
    }

    /// <summary>Out along the punch, back past the start by <paramref name="elasticity"/>, dying away.</summary>
    public static Vector2[] PunchPath(Vector2 punch, float duration, int vibrato, float elasticity)
    {
        int segments = SegmentCount(duration, vibrato);
        var offsets = new Vector2[segments + 1];
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        for (int i = 1; i < segments; i++)
        {
            float decay = (segments - i) / (float)(segments - 1);
            offsets[i] = punch * decay * (i % 2 == 1 ? 1f : -elasticity);
        }
        return offsets;
    }

    private static int SegmentCount(float duration, int vibrato) =>
        Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));

    protected override void Startup() => _origin = _getter();

    protected override void Render(int loop, double position)
    {
        int segments = _offsets.Length - 1;
        double along = (LoopDuration > 0 ? position / LoopDuration : 1) * segments;
        int segment = Math.Min((int)along, segments - 1);
        float eased = Easing.Evaluate(EaseType, (float)(along - segment), Overshoot);
        var offset = eased >= 1f ? _offsets[segment + 1] : Vector2.Lerp(_offsets[segment], _offsets[segment + 1], eased);
        var value = _origin + offset;
        _setter(Snapping ? Vector2.Round(value) : value);
    }

    protected override void RenderStart() => _setter(_origin);
}
