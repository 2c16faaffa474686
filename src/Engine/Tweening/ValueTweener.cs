using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>
/// Tweens one value, read and written either through delegates made once, when the tween is created, or
/// through a property's shared accessor and the object that owns the value.
/// </summary>
internal sealed class ValueTweener<T, TKind> : Tweener where TKind : struct, IValueKind<T>
{
    private readonly DOGetter<T>? _getter;
    private readonly DOSetter<T>? _setter;
    private Accessor<T>? _access;
    private object? _owner;
    private Vector4 _endInput;
    private Vector4 _start, _end, _change;
    /// <summary>The value written at the very end; an angle reached the short way lands on the angle asked for.</summary>
    private Vector4 _landing;

    public ValueTweener(DOGetter<T> getter, DOSetter<T> setter, T endValue, float duration, object? target)
        : base(duration, target)
    {
        _getter = getter;
        _setter = setter;
        _endInput = default(TKind).ToLanes(endValue);
    }

    /// <summary>A tween of <paramref name="owner"/>'s value, which is also its target.</summary>
    public ValueTweener(Accessor<T> access, object owner, T endValue, float duration)
        : base(duration, owner)
    {
        _access = access;
        _owner = owner;
        _endInput = default(TKind).ToLanes(endValue);
    }

    /// <summary>
    /// The slot's tween made again for a new value of <paramref name="owner"/> when it is one of these that
    /// works through an accessor and may be made again; else a new one, put in the slot.
    /// </summary>
    public static Tweener InSlot(ref Tweener? slot, Accessor<T> access, object owner, T endValue, float duration)
    {
        if (slot is ValueTweener<T, TKind> { _access: not null, CanRemake: true } kept)
        {
            if (kept.IsAlive) kept.Kill();
            kept.Remake(duration, owner);
            kept._access = access;
            kept._owner = owner;
            kept._endInput = default(TKind).ToLanes(endValue);
            kept.Rotation = null;
            return kept;
        }
        return slot = new ValueTweener<T, TKind>(access, owner, endValue, duration);
    }

    /// <summary>Set for angles in degrees; null for plain values.</summary>
    internal RotateMode? Rotation;

    private T Read() => _access is not null ? _access.Get(_owner!) : _getter!();

    private void Write(T value)
    {
        if (_access is not null) _access.Set(_owner!, value);
        else _setter!(value);
    }

    protected override void Startup()
    {
        _start = default(TKind).ToLanes(Read());
        _end = Relative ? _start + _endInput : _endInput;
        _landing = _end;
        if (Rotation is { } mode && !Relative)
        {
            if (mode == RotateMode.Fast)
            {
                float turn = (_end.X - _start.X) % 360f;
                if (turn > 180f) turn -= 360f;
                else if (turn < -180f) turn += 360f;
                _end.X = _start.X + turn;
            }
            else if (mode != RotateMode.FastBeyond360)
            {
                _end.X = _start.X + _endInput.X;
                _landing = _end;
            }
        }
        _change = _end - _start;
    }

    private Vector4 ValueAt(int loop, double position)
    {
        float eased = EasedAt(loop, position);
        int carriedLoops = Looping == LoopType.Incremental ? loop : 0;
        Vector4 value;
        if (carriedLoops == 0 && eased == 0f) value = _start;
        else if (carriedLoops == 0 && eased == 1f) value = _landing;
        else
        {
            value = _start + _change * eased;
            if (carriedLoops > 0)
            {
                var carried = _change * carriedLoops;
                // Whole turns are dropped so an endless spin keeps its precision.
                if (Rotation is not null) carried.X = (float)(_change.X * (double)carriedLoops % 360.0);
                value += carried;
            }
        }
        return Snapping ? Vector4.Round(value) : value;
    }

    protected override void Render(int loop, double position) => Write(default(TKind).FromLanes(ValueAt(loop, position)));

    protected override void RenderStart() => Write(default(TKind).FromLanes(_start));

    internal override void ShiftForIncrement()
    {
        if (HasStarted)
        {
            _start = ValueAt(LoopCount - 1, LoopDuration);
            _end = _start + _change;
            _landing = _end;
        }
        base.ShiftForIncrement();
    }
}
