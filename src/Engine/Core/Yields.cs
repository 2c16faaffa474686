namespace Pibo.Engine;

/// <summary>A wait that a routine yields; it resumes when <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }

    /// <summary>
    /// The wait kept in the slot when it is of these seconds, else a new one kept there: a routine that
    /// waits the same time turn after turn allocates once. The wait is read when it is yielded, so one
    /// instance serves any number of routines.
    /// </summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? slot, float seconds) =>
        slot is { } kept && kept.Seconds == seconds ? kept : slot = new WaitForSeconds(seconds);
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => _condition();
}

/// <summary>Progress of an asynchronous engine operation; routines can wait on it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; protected set; }
    public float progress { get; protected set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "AsyncOperation.completed"); }
    }

    protected internal void SetProgress(float value) => progress = value;
}
