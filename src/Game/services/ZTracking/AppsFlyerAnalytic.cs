using System.Collections;
using Framework;
using Pibo.Engine;
using Pibo.Sdks.Attribution;
using Utils;
using ZTask;

namespace ZTracking;

/// <summary>
/// The attribution service: events with text values, a payment as "af_purchase". Its start also makes the
/// SDK's device id known to the game: cloud save stamps its records with that id and pushes nothing before
/// it is there.
/// </summary>
public sealed class AppsFlyerAnalytic : IAnalytic
{
    /// <summary>The deployment setting that holds the SDK's developer key.</summary>
    public const string DevKeySetting = "appsflyer_dev_key";
    public const string PurchaseEvent = "af_purchase";

    private bool didInit;

    public bool DidInit => didInit;

    /// <summary>Starts the SDK; the first step runs before this returns, so the id is stored by then.</summary>
    public void Init() => TaskManager.StartCoroutine(start());

    private IEnumerator start()
    {
        AttributionSdk.InitSdk(DeploymentSettings.Get(DevKeySetting), Application.identifier);
        AttributionSdk.StartSdk();
        didInit = true;
        if (AttributionSdk.GetAttributionId() is { } id) UserHelper.SetAppsflyerId(id);
        else Log.Warning("Attribution: the SDK has no device id; cloud save pushes nothing this run");
        yield return null;
    }

    public void LogEvent(string eventName)
    {
        if (didInit) send(eventName, new Dictionary<string, string>());
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (didInit) send(eventName, TextParameters.From(parameters));
    }

    /// <summary>Sent whether or not the start has run; the SDK drops what comes before its start.</summary>
    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null) =>
        send(PurchaseEvent, new Dictionary<string, string>
        {
            ["af_currency"] = currency,
            ["af_revenue"] = TextParameters.Text(price),
            ["af_quantity"] = TextParameters.Text(quantity),
            ["af_content_type"] = productName,
            ["af_content_id"] = productId,
        });

    private static void send(string eventName, Dictionary<string, string> values)
    {
        try { AttributionSdk.SendEvent(eventName, values); }
        catch (Exception e) { UserHelper.DebugLog("AppsFlyerAnalytic: " + eventName + " failed. Error: " + e.Message, true); }
    }
}
