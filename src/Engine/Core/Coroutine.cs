using System.Collections;

namespace Pibo.Engine;

/// <summary>The handle of a running routine. Other routines can yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal enum Wait { Ready, NextFrame, EndOfFrame, FixedStep, GameSeconds, RealSeconds, Instruction, Routine }

    private readonly Stack<IEnumerator> _stack = new();
    private Wait _waiting;
    internal Wait Waiting
    {
        get => _waiting;
        private set { Coroutines.Moved(_waiting, value); _waiting = value; }
    }
    internal int EarliestFrame;
    internal double Until;
    internal CustomYieldInstruction? Instruction;
    internal Coroutine? Other;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        End();
        while (_stack.Count > 0)
        {
            var e = _stack.Pop();
            (e as IDisposable)?.Dispose();
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            object? value;
            try
            {
                moved = top.MoveNext();
                value = moved ? top.Current : null;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {Host.GetType().Name} on {Host.SafeName()} failed");
                Stop();
                return;
            }
            if (IsDone) return;   // it stopped itself, or its host's routines, while stepping
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { End(); return; }
                continue;   // the outer routine goes on at once
            }
            if (SetWait(value)) return;
        }
    }

    private void End()
    {
        IsDone = true;
        Coroutines.Ended(_waiting);
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    private bool SetWait(object? value)
    {
        Instruction = null; Other = null;
        var frame = Time.frameCount;
        switch (value)
        {
            case null:
                Waiting = Wait.NextFrame; EarliestFrame = frame + 1; return true;
            case WaitForSeconds w:
                Waiting = Wait.GameSeconds; Until = Time.TimeAsDouble + w.Seconds; EarliestFrame = frame + 1;
                Coroutines.DueAt(Wait.GameSeconds, Until);
                return true;
            case WaitForSecondsRealtime w:
                Waiting = Wait.RealSeconds; Until = Time.UnscaledTimeAsDouble + w.Seconds; EarliestFrame = frame + 1;
                Coroutines.DueAt(Wait.RealSeconds, Until);
                return true;
            case WaitForEndOfFrame:
                Waiting = Wait.EndOfFrame; EarliestFrame = Coroutines.InEndOfFrame ? frame + 1 : frame; return true;
            case WaitForFixedUpdate:
                Waiting = Wait.FixedStep; EarliestFrame = Coroutines.InFixedStep ? frame + 1 : frame; return true;
            case Coroutine other:
                if (other.IsDone) return false;
                Waiting = Wait.Routine; Other = other; return true;
            case CustomYieldInstruction instruction:
                Waiting = Wait.Instruction; Instruction = instruction; EarliestFrame = frame + 1; return true;
            case IEnumerator nested:
                _stack.Push(nested); return false;
            default:
                Waiting = Wait.NextFrame; EarliestFrame = frame + 1; return true;
        }
    }

    /// <summary>Whether the current wait is over at this point of the frame.</summary>
    internal bool IsWaitOver(Wait phase)
    {
        switch (Waiting)
        {
            case Wait.NextFrame: return phase == Wait.NextFrame && Time.frameCount >= EarliestFrame;
            case Wait.GameSeconds: return phase == Wait.NextFrame && Time.frameCount >= EarliestFrame && Time.TimeAsDouble >= Until - 1e-9;
            case Wait.RealSeconds: return phase == Wait.NextFrame && Time.frameCount >= EarliestFrame && Time.UnscaledTimeAsDouble >= Until - 1e-9;
            case Wait.Instruction:
                if (phase != Wait.NextFrame || Time.frameCount < EarliestFrame) return false;
                try { return !Instruction!.keepWaiting; }
                catch (Exception e) { Log.Exception(e, "Routine wait condition failed"); Stop(); return false; }
            case Wait.Routine: return phase == Wait.NextFrame && Other!.IsDone;
            case Wait.EndOfFrame: return phase == Wait.EndOfFrame && Time.frameCount >= EarliestFrame;
            case Wait.FixedStep: return phase == Wait.FixedStep && Time.frameCount >= EarliestFrame;
            default: return false;
        }
    }
}

/// <summary>Steps every running routine at its phase of the frame.</summary>
public static class Coroutines
{
    private static readonly List<Coroutine> Running = new();
    internal static bool InEndOfFrame;
    internal static bool InFixedStep;

    // Most frames no routine is due: the usual ones wait some seconds. These let a phase see that without
    // visiting each routine: the live routines by what they wait for, for each kind of timed wait a time no
    // routine of it is due before, and whether one ended since the list was last swept.
    private static readonly int[] Waiters = new int[Enum.GetValues<Coroutine.Wait>().Length];
    private static double _gameDueFrom = double.PositiveInfinity, _realDueFrom = double.PositiveInfinity;
    private static bool _anyEnded;

    internal static void Moved(Coroutine.Wait from, Coroutine.Wait to)
    {
        Waiters[(int)from]--;
        Waiters[(int)to]++;
    }

    internal static void Ended(Coroutine.Wait waiting)
    {
        Waiters[(int)waiting]--;
        _anyEnded = true;
    }

    internal static void DueAt(Coroutine.Wait kind, double until)
    {
        if (kind == Coroutine.Wait.GameSeconds) _gameDueFrom = Math.Min(_gameDueFrom, until);
        else _realDueFrom = Math.Min(_realDueFrom, until);
    }

    /// <summary>True when no routine's wait can be over in this phase, so a pass would step and remove nothing.</summary>
    private static bool NoneDue(Coroutine.Wait phase)
    {
        if (_anyEnded || Waiters[(int)Coroutine.Wait.Ready] > 0) return false;
        switch (phase)
        {
            case Coroutine.Wait.EndOfFrame: return Waiters[(int)Coroutine.Wait.EndOfFrame] == 0;
            case Coroutine.Wait.FixedStep: return Waiters[(int)Coroutine.Wait.FixedStep] == 0;
            case Coroutine.Wait.NextFrame:
                // Waits on a frame, a condition or another routine are looked at every frame, as before.
                return Waiters[(int)Coroutine.Wait.NextFrame] == 0 && Waiters[(int)Coroutine.Wait.Instruction] == 0
                    && Waiters[(int)Coroutine.Wait.Routine] == 0
                    && Time.TimeAsDouble < _gameDueFrom - 1e-9 && Time.UnscaledTimeAsDouble < _realDueFrom - 1e-9;
            default: return false;
        }
    }

    public static int Count => Running.Count;

    internal static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine);
        Waiters[(int)Coroutine.Wait.Ready]++;
        Running.Add(c);
        c.Step();
        return c;
    }

    internal static void StopAll(Behaviour host)
    {
        for (int i = 0; i < Running.Count; i++)
            if (Running[i].Host == host) Running[i].Stop();
    }

    internal static void RunPhase(Coroutine.Wait phase)
    {
        if (NoneDue(phase)) return;
        bool sweepDue = phase == Coroutine.Wait.NextFrame;
        if (sweepDue) _gameDueFrom = _realDueFrom = double.PositiveInfinity;
        InEndOfFrame = phase == Coroutine.Wait.EndOfFrame;
        InFixedStep = phase == Coroutine.Wait.FixedStep;
        bool swept = false;
        try
        {
            // Routines started during the pass are appended and guarded by their earliest frame.
            for (int i = 0; i < Running.Count; i++)
            {
                var c = Running[i];
                if (c.IsDone) continue;
                if (c.IsWaitOver(phase)) c.Step();
                // This pass visits every routine, so it finds the earliest timed wait afresh; a wait set later
                // lowers it as it is set.
                if (sweepDue && !c.IsDone && c.Waiting is Coroutine.Wait.GameSeconds or Coroutine.Wait.RealSeconds)
                    DueAt(c.Waiting, c.Until);
            }
            swept = true;
        }
        finally
        {
            InEndOfFrame = InFixedStep = false;
            // A pass cut short found no earliest wait: look at every routine until one completes.
            if (sweepDue && !swept) _gameDueFrom = _realDueFrom = double.NegativeInfinity;
        }
        Running.RemoveAll(IsDone);
        _anyEnded = false;
    }

    private static readonly Predicate<Coroutine> IsDone = c => c.IsDone;

    public static void Reset()
    {
        foreach (var c in Running) c.Stop();
        Running.Clear();
        Array.Clear(Waiters);
        _gameDueFrom = _realDueFrom = double.PositiveInfinity;
        _anyEnded = false;
    }
}
