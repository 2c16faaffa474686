namespace Pibo.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. It is laid out before it first plays; each frame it moves
/// every element to the element's own time on the timeline, so nothing drifts from the durations given.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _items = new();
    /// <summary>Where the last tween, callback or interval went, for <see cref="Join"/>.</summary>
    private double _lastPlaced;
    /// <summary>The timeline position last played in the current loop.</summary>
    private double _position;

    internal Sequence() : base(Ease.Linear, register: true) { }

    /// <summary>Adds a tween at the end.</summary>
    public Sequence Append(Tween t) => Place(t, LoopDuration, prepend: false);

    /// <summary>Adds a tween alongside the last thing added.</summary>
    public Sequence Join(Tween t) => Place(t, _lastPlaced, prepend: false);

    public Sequence Insert(float atPosition, Tween t) => Place(t, Math.Max(0, atPosition), prepend: false);

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween t) => Place(t, 0, prepend: true);

    public Sequence AppendInterval(float interval)
    {
        if (!CanChange()) return this;
        _lastPlaced = LoopDuration;
        LoopDuration += Math.Max(0, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanChange()) return this;
        ShiftAll(Math.Max(0, interval));
        _lastPlaced = 0;
        return this;
    }

    public Sequence AppendCallback(TweenCallback callback) => PlaceCallback(LoopDuration, callback);

    public Sequence InsertCallback(float atPosition, TweenCallback callback) => PlaceCallback(Math.Max(0, atPosition), callback);

    private Sequence PlaceCallback(double at, TweenCallback callback)
    {
        if (!CanChange()) return this;
        if (callback is null) { Log.Warning("Tween: a sequence callback was missing and is skipped"); return this; }
        var call = new CallbackTween(0, register: false) { CompleteHandler = callback };
        return Place(call, at, prepend: false);
    }

    private Sequence Place(Tween t, double at, bool prepend)
    {
        if (!CanChange() || !CanNest(t)) return this;
        if (t.LoopCount < 0)
        {
            Log.Warning("Tween: an endless tween inside a sequence plays its loop once");
            t.LoopCount = 1;
        }
        if (prepend) ShiftAll(t.Span);
        t.Parent = this;
        t.SequenceStart = at;
        if (prepend) _items.Insert(0, t);
        else _items.Add(t);
        LoopDuration = Math.Max(LoopDuration, at + t.Span);
        _lastPlaced = at;
        TweenManager.MarkDirty();
        return this;
    }

    private void ShiftAll(double seconds)
    {
        for (int i = 0; i < _items.Count; i++) _items[i].SequenceStart += seconds;
        LoopDuration += seconds;
        _lastPlaced += seconds;
    }

    private bool CanChange()
    {
        if (IsActive() && !HasBegun && Parent is null) return true;
        Log.Warning("Tween: a sequence cannot change once it has started, been nested or been killed");
        return false;
    }

    private bool CanNest(Tween? t)
    {
        if (t is not null && t != this && t.Parent is null && t.IsActive() && !t.HasBegun) return true;
        Log.Warning("Tween: only a fresh tween that is in no other sequence can be added to a sequence");
        return false;
    }

    protected override void Startup()
    {
        // Stable by start time, so elements at the same time play in the order they were added.
        for (int i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].SequenceStart > item.SequenceStart)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    protected override void Render(int loop, double position)
    {
        double to;
        if (EaseType == Ease.Linear || LoopDuration <= 0)
            to = Looping == LoopType.Yoyo && (loop & 1) == 1 ? LoopDuration - position : position;
        else
            to = Math.Clamp(EasedAt(loop, position), 0f, 1f) * LoopDuration;

        if (to >= _position) PlayTo(to);
        else
        {
            // Going back (a yoyo loop or an overshooting ease): rebuild from the start without callbacks,
            // so overlapping tweens on one value end in the right order.
            RewindChildren();
            if (to > 0)
            {
                TweenManager.SilentDepth++;
                try { PlayTo(to); }
                finally { TweenManager.SilentDepth--; }
            }
        }
        _position = to;
    }

    private void PlayTo(double to)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.SequenceStart > to + Epsilon) break;
            item.Advance(to - item.SequenceStart);
            if (!IsAlive) return;
        }
    }

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].RewindSilently();
        _position = 0;
    }

    protected override void RenderStart() => RewindChildren();

    protected override void BeginLoop(int loop)
    {
        if (Looping == LoopType.Restart) RewindChildren();
        else if (Looping == LoopType.Incremental) ShiftChildren();
    }

    internal override void ShiftForIncrement()
    {
        if (HasStarted) ShiftChildren();
        base.ShiftForIncrement();
    }

    private void ShiftChildren()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].ShiftForIncrement();
        _position = 0;
    }
}
