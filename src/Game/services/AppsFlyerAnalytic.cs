using System.Collections;
using Framework;
using Pibo.Engine;
using Pibo.Sdks.Attribution;
using Utils;
using ZTask;

namespace ZTracking;

/// <summary>
/// The attribution SDK's analytics back-end. For now only its start, which makes the SDK's device id known
/// to the game: cloud save stamps its records with that id and pushes nothing before it is there.
/// </summary>
public sealed class AppsFlyerAnalytic
{
    /// <summary>The deployment setting that holds the SDK's developer key.</summary>
    public const string DevKeySetting = "appsflyer_dev_key";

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
}
