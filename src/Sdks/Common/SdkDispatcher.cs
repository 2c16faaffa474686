using System.Runtime.InteropServices;
using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>
/// Hands the stand-ins' answers to the game from a frame update on the main thread, a few frames after
/// the request, as the real SDKs' callbacks arrive. Also runs the stand-ins' per-frame polls.
/// </summary>
public sealed class SdkDispatcher : Behaviour
{
    public const string ObjectName = "_Sdks";
    private const int MaxDeliveryRounds = 64;

    private static readonly object Gate = new();
    private static readonly List<(int DueFrame, Action Answer)> Pending = new();
    private static readonly List<SdkPoll> Polls = new();
    // What the frame reads without taking the lock: the polls as they stand (replaced, never changed, when a
    // poll is added) and the earliest frame an answer is due (int.MaxValue while none waits).
    private static volatile SdkPoll[] _pollsNow = [];
    private static volatile int _nextDue = int.MaxValue;
    private static SdkDispatcher? _instance;
    // Filled afresh on the main thread when answers fall due, so a frame with nothing due allocates nothing.
    private readonly List<Action> _due = new();

    /// <summary>Polls that say they have nothing to do are passed by (off: each is called every frame).</summary>
    internal static bool SkipsIdlePolls = true;

    /// <summary>While set, answers wait until <see cref="DeliverNow"/> or until it is cleared.</summary>
    public static bool Hold { get; set; }

    public static int PendingCount { get { lock (Gate) return Pending.Count; } }

    /// <summary>Runs the answer on the main thread once that many frames (at least 1) have passed.</summary>
    public static void Post(Action answer, int delayFrames)
    {
        lock (Gate)
        {
            EnsureRunner();
            int due = Time.frameCount + Math.Max(1, delayFrames);
            Pending.Add((due, answer));
            if (due < _nextDue) _nextDue = due;
        }
    }

    /// <summary>Runs the poll once per frame from now on, but in frames it says it has nothing to do; adding the same poll again does nothing.</summary>
    public static void AddPoll(SdkPoll poll)
    {
        lock (Gate)
        {
            EnsureRunner();
            if (Polls.Contains(poll)) return;
            Polls.Add(poll);
            _pollsNow = Polls.ToArray();
        }
    }

    /// <summary>Delivers every waiting answer, and the answers those post, on the calling thread.</summary>
    public static void DeliverNow()
    {
        for (int round = 0; round < MaxDeliveryRounds; round++)
        {
            List<Action> due;
            lock (Gate)
            {
                if (Pending.Count == 0) return;
                due = Pending.Select(p => p.Answer).ToList();
                Pending.Clear();
                _nextDue = int.MaxValue;
            }
            Run(CollectionsMarshal.AsSpan(due));
        }
    }

    /// <summary>Forgets every answer and poll, for a clean engine run.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Pending.Clear();
            Polls.Clear();
            _pollsNow = [];
            _nextDue = int.MaxValue;
            Hold = false;
            _instance = null;
        }
    }

    protected override void Update()
    {
        var polls = _pollsNow;   // a poll added by an answer of this frame runs from the next
        // The lock is taken only once an answer can be due: an answer posted from a worker sets the due frame
        // under the lock, so the frame it names still finds it.
        if (!Hold && Time.frameCount >= _nextDue)
        {
            _due.Clear();
            lock (Gate)
            {
                int frame = Time.frameCount, next = int.MaxValue;
                for (int i = 0; i < Pending.Count; i++)
                {
                    if (Pending[i].DueFrame > frame)
                    {
                        next = Math.Min(next, Pending[i].DueFrame);
                        continue;
                    }
                    _due.Add(Pending[i].Answer);
                    Pending.RemoveAt(i--);
                }
                _nextDue = next;
            }
            Run(CollectionsMarshal.AsSpan(_due));
        }
        RunPolls(polls);
    }

    private static void RunPolls(SdkPoll[] polls)
    {
        bool skips = SkipsIdlePolls;
        float time = Time.unscaledTime;
        for (int i = 0; i < polls.Length; i++)
        {
            var poll = polls[i];
            if (skips && poll.IsIdle(time)) continue;
            try { poll.Run(); }
            catch (Exception e) { Log.Exception(e, "SDK callback failed"); }
        }
    }

    private static void Run(ReadOnlySpan<Action> actions)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            try { actions[i](); }
            catch (Exception e) { Log.Exception(e, "SDK callback failed"); }
        }
    }

    private static void EnsureRunner()
    {
        if (_instance is { IsDestroyed: false } live && !live.gameObject.IsDestroyPending) return;
        // Answers queued for an engine that has since been torn down have no one left to reach.
        if (_instance is not null) { Pending.Clear(); Polls.Clear(); _pollsNow = []; _nextDue = int.MaxValue; }
        var go = new GameObject(ObjectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        _instance = go.AddComponent<SdkDispatcher>();
    }
}
