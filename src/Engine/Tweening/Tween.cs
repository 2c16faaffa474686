namespace Pibo.Engine.Tweening;

/// <summary>
/// Something that plays over time: a tweener, a sequence or a delayed call. It is created playing and
/// starts on the next tween update. Its clock is absolute (seconds since it began, delay included), so
/// the time left over when a loop or a sequence element ends mid-frame carries into what follows.
/// </summary>
public abstract class Tween
{
    /// <summary>Float frame steps summed in double land a hair short of a boundary; this absorbs that.</summary>
    internal const double Epsilon = 1e-6;

    internal double DelaySeconds;
    internal double LoopDuration;
    internal int LoopCount = 1;
    internal LoopType Looping;
    internal Ease EaseType;
    internal float Overshoot;
    internal float PeriodSeconds;
    internal bool IgnoreTimeScale;
    internal bool AutoKill;
    internal bool Relative;

    internal TweenCallback? StartHandler, PlayHandler, UpdateHandler, StepCompleteHandler, CompleteHandler, KillHandler;

    internal Sequence? Parent;
    /// <summary>Where this tween begins on its parent sequence's timeline.</summary>
    internal double SequenceStart;

    private Object? _engineTarget;
    private object? _target;
    private bool _active = true;
    private bool _playing = true;
    private bool _started;
    private bool _complete;
    private double _clock;
    /// <summary>The position last played, delay included; below zero before anything has played.</summary>
    private double _total = -1;
    private int _loop;
    /// <summary>Counts the times an owner made this tween again (<see cref="Remake"/>); a step of an earlier life stops there.</summary>
    private int _life;
    /// <summary>Where the manager keeps this tween in its list; -1 when it is not there.</summary>
    internal int LiveSlot = -1;

    protected Tween(Ease ease, bool register)
    {
        EaseType = ease;
        Overshoot = DOTween.defaultEaseOvershootOrAmplitude;
        PeriodSeconds = DOTween.defaultEasePeriod;
        AutoKill = DOTween.defaultAutoKill;
        if (register) TweenManager.Add(this);
    }

    public object? id { get; internal set; }

    /// <summary>What the tween animates; a destroyed engine object ends it silently.</summary>
    public object? target
    {
        get => _target;
        internal set { _target = value; _engineTarget = value as Object; }
    }

    /// <summary>Delay plus every loop; endless loops never end.</summary>
    internal double Span => LoopCount < 0 ? double.PositiveInfinity : DelaySeconds + LoopDuration * LoopCount;

    internal bool HasStarted => _started;
    /// <summary>True once an update has reached it, even if it still waits out its delay.</summary>
    internal bool HasBegun => _started || _total >= 0;
    internal bool IsRunning => _active && _playing;
    internal bool TargetGone => _engineTarget is { IsDestroyed: true };

    /// <summary>False once this tween or a sequence holding it was killed.</summary>
    internal bool IsAlive => _active && (Parent is null || Parent.IsAlive);

    private Tween Root => Parent is null ? this : Parent.Root;

    /// <summary>Captures the start values; runs once, when the tween first plays after its delay.</summary>
    protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void Render(int loop, double position);

    /// <summary>Puts the animated values back to how they were when the tween started.</summary>
    protected abstract void RenderStart();

    /// <summary>Called when a new loop begins, before it plays.</summary>
    protected virtual void BeginLoop(int loop) { }

    /// <summary>Makes the next run begin where the whole of this one ended, for incremental parents.</summary>
    internal virtual void ShiftForIncrement() => ResetClock();

    /// <summary>Eased progress through a loop; yoyo loops run the curve backwards.</summary>
    protected float EasedAt(int loop, double position)
    {
        double t = LoopDuration > 0 ? position / LoopDuration : 1;
        if (Looping == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        float period = PeriodSeconds > 0 && LoopDuration > 0 ? (float)(PeriodSeconds / LoopDuration) : 0f;
        return Easing.Evaluate(EaseType, (float)t, Overshoot, period);
    }

    /// <summary>
    /// Advances by one frame of the manager's clock. Only for the manager, which has just found the tween
    /// alive, free-standing, playing and its target there, so those checks are not made again here.
    /// </summary>
    internal void Step(float deltaTime)
    {
        // At time scale 0 a game-time tween stands still: it does not even start.
        if (deltaTime <= 0) return;
        _clock += deltaTime;
        AdvanceLive(_clock);
    }

    /// <summary>Plays forward to <paramref name="total"/> seconds (delay included), firing the callbacks passed on the way.</summary>
    internal void Advance(double total)
    {
        if (!_active) return;
        if (TargetGone) { Die(); return; }
        AdvanceLive(total);
    }

    /// <summary>As <see cref="Advance"/> for a tween known to be alive with its target there.</summary>
    private void AdvanceLive(double total)
    {
        int life = _life;
        double span = Span;
        if (total > span) total = span;
        if (total < 0) total = 0;
        if (total <= _total) return;
        _total = total;

        double local = total - DelaySeconds;
        if (local < -Epsilon) return;
        if (local < 0) local = 0;
        if (!_started)
        {
            _started = true;
            Startup();
            if (!Fire(StartHandler, life) || !Fire(PlayHandler, life)) return;
        }

        Locate(local, out int loop, out double position, out bool ends);
        while (_loop < loop)
        {
            Render(_loop, LoopDuration);
            if (!Fire(StepCompleteHandler, life)) return;
            _loop++;
            BeginLoop(_loop);
        }
        Render(loop, position);
        if (!(FiresUpdateInline ? Fire(UpdateHandler, life) : FireApart(UpdateHandler, life))) return;
        if (!ends || _complete) return;

        _complete = true;
        if (!Fire(StepCompleteHandler, life) || !Fire(CompleteHandler, life)) return;
        if (Parent is not null) return;
        _playing = false;
        if (AutoKill) Kill();
    }

    /// <summary>
    /// Whether a time inside the first loop is told by a comparison instead of the division and rounding
    /// down (the same loop and position: for positive values a quotient is below 1 exactly when the
    /// dividend is below the divisor). Only the turn's bench turns it off, to measure it again.
    /// </summary>
    internal static bool FirstLoopByComparison = true;

    private void Locate(double local, out int loop, out double position, out bool ends) =>
        LoopAt(LoopDuration, LoopCount, local, out loop, out position, out ends);

    /// <summary>
    /// Where <paramref name="local"/> seconds after the delay fall among loops of <paramref name="loopDuration"/>
    /// (<paramref name="loopCount"/> of them, endless below zero): the loop, the position in it, and whether
    /// the time is at or past the end.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void LoopAt(double loopDuration, int loopCount, double local, out int loop, out double position, out bool ends)
    {
        // Nearly every step of a tween falls in its first loop; the general case below gives loops = 0
        // there, and the position is worked out from that zero just as it would be.
        double reach = local + Epsilon;
        if (FirstLoopByComparison && reach < loopDuration && loopDuration < double.PositiveInfinity)
        {
            loop = 0;
            // Max(0, local - 0 * loopDuration) for a finite loop: local itself, and +0 for either zero.
            position = local > 0 ? local : 0;
            ends = false;
            return;
        }
        if (loopDuration <= 0)
        {
            loop = loopCount > 0 ? loopCount - 1 : 0;
            position = 0;
            ends = true;
            return;
        }
        double loops = Math.Floor(reach / loopDuration);
        if (loopCount > 0 && loops >= loopCount)
        {
            loop = loopCount - 1;
            position = loopDuration;
            ends = true;
            return;
        }
        loop = loops > int.MaxValue ? int.MaxValue : (int)loops;
        position = Math.Max(0, local - loops * loopDuration);
        ends = false;
    }

    /// <summary>Back to the state before it first played, its start values applied; no callbacks.</summary>
    internal void RewindSilently()
    {
        if (!_active) return;
        if (_started) RenderStart();
        ResetClock();
    }

    protected void ResetClock()
    {
        _total = -1;
        _loop = 0;
        _complete = false;
    }

    private bool Fire(TweenCallback? handler) => Fire(handler, _life);

    /// <summary>Runs a callback; false when the tween is dead afterwards or the callback made it again for a new life.</summary>
    private bool Fire(TweenCallback? handler, int life)
    {
        // The guarded call lies apart, so a step with no callback (nearly every one) does not call at all.
        if (handler is not null && TweenManager.SilentDepth == 0) Run(handler);
        return IsAlive && _life == life;
    }

    /// <summary>As <see cref="Fire(TweenCallback?, int)"/>, never inlined: the step as it was, for the turn's bench to measure against.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool FireApart(TweenCallback? handler, int life) => Fire(handler, life);

    /// <summary>Whether a step's update callback is fired inline; only the turn's bench turns it off, to measure it again.</summary>
    internal static bool FiresUpdateInline = true;

    private void Run(TweenCallback handler)
    {
        try { handler(); }
        catch (Exception e)
        {
            Log.Exception(e, "Tween: callback failed, the tween is killed");
            Root.Die();
        }
    }

    /// <summary>
    /// Makes this tween new again, as its constructor left it: settings at the defaults, nothing played,
    /// playing, registered after every tween alive now. Only for an owner that keeps the tween nowhere else,
    /// so no one still holds the life that ends here; a tween in a sequence is never made again.
    /// </summary>
    protected void Remake(Ease ease, double loopDuration, object? newTarget)
    {
        DelaySeconds = 0;
        LoopDuration = loopDuration;
        LoopCount = 1;
        Looping = default;
        EaseType = ease;
        Overshoot = DOTween.defaultEaseOvershootOrAmplitude;
        PeriodSeconds = DOTween.defaultEasePeriod;
        IgnoreTimeScale = false;
        AutoKill = DOTween.defaultAutoKill;
        Relative = false;
        StartHandler = PlayHandler = UpdateHandler = StepCompleteHandler = CompleteHandler = KillHandler = null;
        SequenceStart = 0;
        id = null;
        target = newTarget;
        _active = true;
        _playing = true;
        _started = false;
        _clock = 0;
        ResetClock();
        _life++;
        TweenManager.Readd(this);
    }

    /// <summary>Whether <see cref="Remake"/> may be used: not inside a sequence, which keeps its tweens.</summary>
    internal bool CanRemake => Parent is null;

    /// <summary>Ends without callbacks, as when the target is destroyed or a callback failed.</summary>
    internal void Die()
    {
        if (!_active) return;
        _active = false;
        _playing = false;
        TweenManager.MarkDirty();
    }

    private bool Controllable(string what)
    {
        if (!_active) return false;
        if (Parent is null) return true;
        Log.Warning($"Tween: {what} ignored on a tween inside a sequence; control the sequence instead");
        return false;
    }

    /// <summary>Runs a forward or rewinding move on behalf of game code, which must never see an exception.</summary>
    private void Guarded(double advanceTo, bool rewind)
    {
        try
        {
            if (rewind) RewindSilently();
            else Advance(advanceTo);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween: update failed, the tween is killed");
            Die();
        }
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable("Kill")) return;
        if (complete)
        {
            Complete();
            if (!_active) return;
        }
        Die();
        Fire(KillHandler);
    }

    /// <summary>Jumps to the end, firing the completion callbacks. Endless tweens have no end and stay as they are.</summary>
    public void Complete()
    {
        if (!Controllable("Complete") || LoopCount < 0) return;
        _clock = Span;
        Guarded(_clock, rewind: false);
    }

    /// <summary>Back to the start values and playing again from the beginning.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable("Restart")) return;
        Guarded(0, rewind: true);
        _clock = includeDelay ? 0 : DelaySeconds;
        _playing = _active;
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind()
    {
        if (!Controllable("Rewind")) return;
        Guarded(0, rewind: true);
        _clock = 0;
        _playing = false;
    }

    internal void PauseInternal()
    {
        if (Controllable("Pause")) _playing = false;
    }

    internal void PlayInternal()
    {
        if (!Controllable("Play") || _playing || _complete) return;
        _playing = true;
        if (_started) Fire(PlayHandler);
    }

    /// <summary>True until killed, whether playing, paused or waiting.</summary>
    public bool IsActive() => IsAlive;

    public bool IsPlaying() => Parent is null ? IsRunning && !_complete : Root.IsPlaying();

    public bool IsComplete() => _complete;

    public int CompletedLoops() => _complete ? LoopCount : _loop;

    /// <summary>Seconds played since the delay ended, across loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double local = Math.Max(0, _total - DelaySeconds);
        if (includeLoops) return (float)local;
        return (float)(_complete ? LoopDuration : Math.Max(0, local - _loop * LoopDuration));
    }

    /// <summary>Seconds one loop lasts, or all loops (infinity when endless); the delay is not included.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? (float)LoopDuration : LoopCount < 0 ? float.PositiveInfinity : (float)(LoopDuration * LoopCount);

    public float Delay() => (float)DelaySeconds;

    public int Loops() => LoopCount;

    /// <summary>A routine wait that ends when the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(() => IsAlive && !_complete);
}
