using System.Collections;

namespace Pibo.Engine;

/// <summary>The handle of a running routine. Other routines can yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal enum Wait { Ready, NextFrame, EndOfFrame, FixedStep, GameSeconds, RealSeconds, Instruction, Routine }

    private readonly Stack<IEnumerator> _stack = new();
    internal Wait Waiting;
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
        IsDone = true;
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
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;   // the outer routine goes on at once
            }
            if (SetWait(value)) return;
        }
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
                Waiting = Wait.GameSeconds; Until = Time.TimeAsDouble + w.Seconds; EarliestFrame = frame + 1; return true;
            case WaitForSecondsRealtime w:
                Waiting = Wait.RealSeconds; Until = Time.UnscaledTimeAsDouble + w.Seconds; EarliestFrame = frame + 1; return true;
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

    public static int Count => Running.Count;

    internal static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine);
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
        InEndOfFrame = phase == Coroutine.Wait.EndOfFrame;
        InFixedStep = phase == Coroutine.Wait.FixedStep;
        try
        {
            // Routines started during the pass are appended and guarded by their earliest frame.
            for (int i = 0; i < Running.Count; i++)
            {
                var c = Running[i];
                if (c.IsDone || !c.IsWaitOver(phase)) continue;
                c.Step();
            }
        }
        finally
        {
            InEndOfFrame = InFixedStep = false;
        }
        Running.RemoveAll(IsDone);
    }

    private static readonly Predicate<Coroutine> IsDone = c => c.IsDone;

    public static void Reset()
    {
        foreach (var c in Running) c.Stop();
        Running.Clear();
    }
}
