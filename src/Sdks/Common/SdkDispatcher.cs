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
    private static readonly List<Action> Polls = new();
    private static SdkDispatcher? _instance;
    // Filled afresh each frame on the main thread, so a frame with nothing due allocates nothing.
    private readonly List<Action> _due = new(), _polls = new();

    /// <summary>While set, answers wait until <see cref="DeliverNow"/> or until it is cleared.</summary>
    public static bool Hold { get; set; }

    public static int PendingCount { get { lock (Gate) return Pending.Count; } }

    /// <summary>Runs the answer on the main thread once that many frames (at least 1) have passed.</summary>
    public static void Post(Action answer, int delayFrames)
    {
        lock (Gate)
        {
            EnsureRunner();
            Pending.Add((Time.frameCount + Math.Max(1, delayFrames), answer));
        }
    }

    /// <summary>Runs the poll once per frame from now on; adding the same poll again does nothing.</summary>
    public static void AddPoll(Action poll)
    {
        lock (Gate)
        {
            EnsureRunner();
            if (!Polls.Contains(poll)) Polls.Add(poll);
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
            }
            Run(due);
        }
    }

    /// <summary>Forgets every answer and poll, for a clean engine run.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Pending.Clear();
            Polls.Clear();
            Hold = false;
            _instance = null;
        }
    }

    protected override void Update()
    {
        _due.Clear();
        _polls.Clear();
        lock (Gate)
        {
            if (!Hold)
            {
                int frame = Time.frameCount;
                for (int i = 0; i < Pending.Count; i++)
                {
                    if (Pending[i].DueFrame > frame) continue;
                    _due.Add(Pending[i].Answer);
                    Pending.RemoveAt(i--);
                }
            }
            _polls.AddRange(Polls);
        }
        Run(_due);
        Run(_polls);
    }

    private static void Run(List<Action> actions)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            try { actions[i](); }
            catch (Exception e) { Log.Exception(e, "SDK callback failed"); }
        }
    }

    private static void EnsureRunner()
    {
        if (_instance is { IsDestroyed: false } live && !live.gameObject.IsDestroyPending) return;
        // Answers queued for an engine that has since been torn down have no one left to reach.
        if (_instance is not null) { Pending.Clear(); Polls.Clear(); }
        var go = new GameObject(ObjectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        _instance = go.AddComponent<SdkDispatcher>();
    }
}
