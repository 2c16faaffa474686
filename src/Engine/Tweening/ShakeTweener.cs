using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>
/// Shakes and punches: a path of offsets from the start value, walked in equal segments with the tween's
/// ease inside each segment. The path ends on a zero offset, so the value comes back exactly to where it began.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private Accessor<Vector2> _access;
    private object _owner;
    private Vector2[] _offsets;
    private Vector2 _origin;

    /// <summary>A shake or punch of <paramref name="owner"/>'s value, which is also its target.</summary>
    public ShakeTweener(Accessor<Vector2> access, object owner, Vector2[] offsets, float duration)
        : base(duration, owner)
    {
        _access = access;
        _owner = owner;
        _offsets = offsets;
    }

    /// <summary>
    /// The slot's shake made again, its path drawn anew into the same array when it has as many points; else
    /// a new shake, put in the slot.
    /// </summary>
    public static Tweener ShakeInSlot(ref Tweener? slot, Accessor<Vector2> access, object owner, float duration, Vector2 strength,
        int vibrato, float randomness, bool fadeOut)
    {
        if (slot is ShakeTweener { CanRemake: true } kept)
        {
            if (kept.IsAlive) kept.Kill();
            kept.Remake(duration, owner);
            kept._access = access;
            kept._owner = owner;
            kept._offsets = ShakePath(duration, strength, vibrato, randomness, fadeOut, kept._offsets);
            return kept;
        }
        return slot = new ShakeTweener(access, owner, ShakePath(duration, strength, vibrato, randomness, fadeOut), duration);
    }

    /// <summary>
    /// Each swing turns half a circle from the last, give or take up to <paramref name="randomness"/> degrees.
    /// A one-axis shake swings along that axis.
    /// </summary>
    public static Vector2[] ShakePath(float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, Vector2[]? reuse = null)
    {
        int segments = SegmentCount(duration, vibrato);
        var offsets = reuse is not null && reuse.Length == segments + 1 ? reuse : new Vector2[segments + 1];
        offsets[0] = offsets[segments] = Vector2.Zero;
        randomness = Math.Clamp(randomness, 0f, 180f);
        float ax = Math.Abs(strength.X), ay = Math.Abs(strength.Y);
        float baseAngle = ax == ay ? System.Random.Shared.NextSingle() * 360f : ax > ay ? 0f : 90f;
        for (int i = 1; i < segments; i++)
        {
            float fade = fadeOut ? (segments - i) / (float)(segments - 1) : 1f;
            float degrees = baseAngle + 180f * i + (System.Random.Shared.NextSingle() * 2f - 1f) * randomness;
            float radians = degrees * MathF.PI / 180f;
            // An axis with no strength stays at zero without working out its sine or cosine (a block's shake
            // is sideways only); the value drawn is the same, as the product was a zero too.
            float x = strength.X == 0f ? 0f : MathF.Cos(radians) * strength.X;
            float y = strength.Y == 0f ? 0f : MathF.Sin(radians) * strength.Y;
            offsets[i] = new Vector2(x, y) * fade;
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

    protected override void Startup() => _origin = _access.Get(_owner);

    protected override void Render(int loop, double position)
    {
        int segments = _offsets.Length - 1;
        double along = (LoopDuration > 0 ? position / LoopDuration : 1) * segments;
        int segment = Math.Min((int)along, segments - 1);
        float eased = Easing.Evaluate(EaseType, (float)(along - segment), Overshoot);
        var offset = eased >= 1f ? _offsets[segment + 1] : Vector2.Lerp(_offsets[segment], _offsets[segment + 1], eased);
        var value = _origin + offset;
        _access.Set(_owner, Snapping ? Vector2.Round(value) : value);
    }

    protected override void RenderStart() => _access.Set(_owner, _origin);
}
