namespace ZTracking;

/// <summary>Forwards every analytics call to the registered back-ends, in registration order.</summary>
public sealed class TrackingHelper
{
    private readonly List<IAnalytic> _analytics = new();
    private bool _hasInit;

    public void AddAnalytic(IAnalytic analytic)
    {
        if (_hasInit || _analytics.Contains(analytic)) return;
        _analytics.Add(analytic);
    }

    public void Init()
    {
        if (_hasInit) return;
        foreach (var analytic in _analytics) analytic.Init();
        _hasInit = true;
    }

    public void LogEvent(string eventName)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics) analytic.LogEvent(eventName);
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics) analytic.LogEvent(eventName, parameters);
    }

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        if (!_hasInit) return;
        foreach (var analytic in _analytics)
            analytic.LogPayment(productName, productId, quantity, price, currency, transactionId, otherParameters);
    }
}
