using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>
/// A stand-in's answers on their way back: each waits some frames and then runs on the main thread, from a
/// frame update of the queue's own object, in the order it was queued. A test can hold them back or
/// deliver them all at once.
/// </summary>
internal sealed class AnswerQueue
{
    private const int MaxDeliveryRounds = 64;

    private readonly object _gate = new();
    private readonly List<(int DueFrame, Action Answer)> _pending = new();
    // The earliest frame an answer is due (int.MaxValue while none waits), read by the frame without the lock.
    private volatile int _nextDue = int.MaxValue;
    private readonly List<Action> _due = new();
    private readonly string _objectName;
    private readonly string _what;
    private readonly Func<bool> _hold;
    private CallbackDispatcher? _dispatcher;

    /// <param name="objectName">the name of the object whose frame updates deliver</param>
    /// <param name="what">the stand-in's name in the log line of a failing answer</param>
    /// <param name="hold">while true, nothing is delivered by the frame updates</param>
    public AnswerQueue(string objectName, string what, Func<bool> hold)
    {
        _objectName = objectName;
        _what = what;
        _hold = hold;
    }

    /// <summary>Called before each delivery pass, outside the lock; may queue new answers.</summary>
    public Action? BeforeDelivery { get; set; }

    /// <summary>A frame with no answer due and nothing to run before a delivery returns at once (off: it looks under the lock).</summary>
    internal static bool SkipsIdleFrames = true;

    public int PendingCount { get { lock (_gate) return _pending.Count; } }

    public void Add(Action answer, int delayFrames)
    {
        lock (_gate)
        {
            EnsureDispatcher();
            int due = Time.frameCount + Math.Max(1, delayFrames);
            _pending.Add((due, answer));
            if (due < _nextDue) _nextDue = due;
        }
    }

    /// <summary>Makes sure frame updates run, so <see cref="BeforeDelivery"/> is called even with nothing queued.</summary>
    public void Wake()
    {
        lock (_gate) EnsureDispatcher();
    }

    public void DeliverAll()
    {
        for (int round = 0; round < MaxDeliveryRounds; round++)
        {
            BeforeDelivery?.Invoke();
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                TakeDue(int.MaxValue);
            }
            RunDue();
        }
    }

    private void EnsureDispatcher()
    {
        if (_dispatcher is not null && _dispatcher.IsAlive) return;
        // Answers queued for an engine that has since been torn down have no one left to reach.
        _pending.Clear();
        _nextDue = int.MaxValue;
        _dispatcher = CallbackDispatcher.Create(_objectName, this);
    }

    /// <summary>A frame's delivery: what is due, after <see cref="BeforeDelivery"/>, unless held.</summary>
    internal void DeliverDue()
    {
        // With nothing to run before a delivery and no answer due, the frame would do nothing here: the hold
        // only stops deliveries, and an answer posted from a worker sets the due frame under the lock.
        if (SkipsIdleFrames && BeforeDelivery is null && Time.frameCount < _nextDue) return;
        if (_hold()) return;
        BeforeDelivery?.Invoke();
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            TakeDue(Time.frameCount);
        }
        RunDue();
    }

    private void TakeDue(int frame)
    {
        int next = int.MaxValue;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueFrame > frame)
            {
                next = Math.Min(next, _pending[i].DueFrame);
                continue;
            }
            _due.Add(_pending[i].Answer);
            _pending.RemoveAt(i--);
        }
        _nextDue = next;
    }

    private void RunDue()
    {
        // Answers run outside the lock: they may make new requests.
        Action[] answers;
        lock (_gate)
        {
            if (_due.Count == 0) return;
            answers = _due.ToArray();
            _due.Clear();
        }
        foreach (var answer in answers)
        {
            try { answer(); }
            catch (Exception e) { Log.Error(_what + ": a callback failed: " + e.Message); }
        }
    }
}
