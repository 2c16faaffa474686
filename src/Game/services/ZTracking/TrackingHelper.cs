using Utils;

namespace ZTracking;

/// <summary>
/// Forwards every analytics call to the registered back-ends, in registration order. A back-end that
/// throws is logged and skipped for that call: the next one still gets it, and the game never sees it.
/// </summary>
public sealed class TrackingHelper
{
    private readonly List<IAnalytic> _analytics = new();
    private bool _hasInit;

    public bool HasInit => _hasInit;
    public IReadOnlyList<IAnalytic> Analytics => _analytics;

    public void AddAnalytic(IAnalytic analytic)
    {
        if (_hasInit || _analytics.Contains(analytic)) return;
        _analytics.Add(analytic);
    }

    public void Init()
    {
        if (_hasInit) return;
        foreach (var analytic in _analytics) guard(analytic, "Init", a => a.Init());
        _hasInit = true;
    }

    public void LogEvent(string eventName)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics) guard(analytic, eventName, a => a.LogEvent(eventName));
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics) guard(analytic, eventName, a => a.LogEvent(eventName, parameters));
    }

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics)
            guard(analytic, "payment", a => a.LogPayment(productName, productId, quantity, price, currency, transactionId, otherParameters));
    }

    private static void guard(IAnalytic analytic, string what, Action<IAnalytic> call)
    {
        try { call(analytic); }
        catch (Exception e)
        {
            UserHelper.DebugLog("Analytics: " + analytic.GetType().Name + " failed on " + what + ". Error: " + e.Message, true);
        }
    }
}
