using System.Numerics;

namespace Pibo.Engine.Tweening;

/// <summary>Tweens one value read and written through delegates that are made once, when the tween is created.</summary>
internal sealed class ValueTweener<T, TKind> : Tweener where TKind : struct, IValueKind<T>
{
    private readonly DOGetter<T> _getter;
    private readonly DOSetter<T> _setter;
    private readonly Vector4 _endInput;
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

    /// <summary>Set for angles in degrees; null for plain values.</summary>
    internal RotateMode? Rotation;

    protected override void Startup()
    {
        _start = default(TKind).ToLanes(_getter());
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

    protected override void Render(int loop, double position) => _setter(default(TKind).FromLanes(ValueAt(loop, position)));

    protected override void RenderStart() => _setter(default(TKind).FromLanes(_start));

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
