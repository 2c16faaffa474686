using System.Diagnostics;
using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>
/// A stand-in's per-frame poll, and when it has nothing to do: its owner states the waits its own early
/// return checks, so the dispatcher passes it by in those frames without calling it. A poll with no wait
/// stated runs every frame.
/// </summary>
public sealed class SdkPoll
{
    private readonly Action _run;
    // Idle while the frame's unscaled time is before _until, unless _until lies more than _slack beyond it (a
    // clock started again): the poll's own comparisons, in floats as it makes them.
    private bool _waitsForTime;
    private float _until, _slack;
    // Idle while less than _span has passed on the steady clock since _since and the wall clock is the
    // system's (a wall clock set by hand moves on its own, so it is looked at every frame).
    private bool _waitsSteady;
    private long _since;
    private TimeSpan _span;

    public SdkPoll(Action run) => _run = run;

    internal void Run() => _run();

    /// <summary>Nothing to do before the unscaled time, unless the time is more than the slack before it.</summary>
    public void WaitUntil(float unscaledTime, float clockBackSlack)
    {
        _until = unscaledTime;
        _slack = clockBackSlack;
        _waitsForTime = true;
    }

    /// <summary>Nothing to do, while the wall clock is the system's, before the span has passed on the steady clock since the timestamp.</summary>
    public void WaitSteady(long sinceTimestamp, TimeSpan span)
    {
        _since = sinceTimestamp;
        _span = span;
        _waitsSteady = true;
    }

    /// <summary>Runs again from the next frame on.</summary>
    public void Wake() => _waitsForTime = _waitsSteady = false;

    /// <summary>Whether a call now, in a frame at that unscaled time, would do nothing; the steady clock is read only for a steady wait, where the poll would read it.</summary>
    internal bool IsIdle(float unscaledTime) =>
        IdleForTime(unscaledTime) || (_waitsSteady && IdleSteady(Stopwatch.GetTimestamp()));

    /// <summary>The same with the steady clock's reading given.</summary>
    internal bool IsIdle(float unscaledTime, long steadyNow) => IdleForTime(unscaledTime) || (_waitsSteady && IdleSteady(steadyNow));

    private bool IdleForTime(float unscaledTime) => _waitsForTime && !(_until > unscaledTime + _slack) && unscaledTime < _until;

    private bool IdleSteady(long steadyNow) => WallClock.Source is SystemWallClock && Stopwatch.GetElapsedTime(_since, steadyNow) < _span;
}
