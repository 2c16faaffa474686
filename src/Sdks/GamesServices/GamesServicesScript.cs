namespace Pibo.Sdks.GamesServices;

/// <summary>
/// What a test (or a tester) can make the client do: answer sooner or later, hold answers back, deliver
/// everything now, fail the next request of a kind, fail sign-in, fail the next score report or load.
/// </summary>
public sealed class GamesServicesScript
{
    private readonly GamesServicesClient _client;
    private readonly Dictionary<SavedGameOperation, SavedGameRequestStatus> _failNext = new();

    internal GamesServicesScript(GamesServicesClient client) => _client = client;

    /// <summary>Frames between a request and its answer; at least 1, so no answer arrives inside the request.</summary>
    public int DelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = Math.Max(1, value);
    }
    private int _delayFrames = 2;

    /// <summary>While set, answers wait until <see cref="DeliverNow"/> or until it is cleared.</summary>
    public bool Hold { get; set; }

    /// <summary>How every sign-in attempt ends.</summary>
    public SignInStatus SignInResult { get; set; } = SignInStatus.Success;

    /// <summary>Answers waiting to be delivered.</summary>
    public int PendingCount => _client.PendingCount;

    /// <summary>The next request of that kind answers with the status instead of doing its work.</summary>
    public void FailNext(SavedGameOperation operation, SavedGameRequestStatus status = SavedGameRequestStatus.InternalError)
    {
        lock (_failNext) _failNext[operation] = status;
    }

    /// <summary>The next score report answers false and stores nothing.</summary>
    public void FailNextScoreReport() { lock (_failNext) _failNextReport = true; }

    /// <summary>The next score load answers false.</summary>
    public void FailNextScoreLoad() { lock (_failNext) _failNextLoad = true; }

    private bool _failNextReport;
    private bool _failNextLoad;

    internal bool TakeScoreFailure(bool reports)
    {
        lock (_failNext)
        {
            ref bool flag = ref reports ? ref _failNextReport : ref _failNextLoad;
            bool fail = flag;
            flag = false;
            return fail;
        }
    }

    /// <summary>Delivers every waiting answer, and the answers of requests those make, on the calling thread.</summary>
    public void DeliverNow() => _client.DeliverAll();

    internal SavedGameRequestStatus? TakeFailure(SavedGameOperation operation)
    {
        lock (_failNext)
        {
            if (!_failNext.Remove(operation, out var status)) return null;
            return status;
        }
    }
}
