using Framework.Interface;
using Utils;
using ZTask;

namespace Framework.Service;

/// <summary>
/// The cloud back-end core. The desktop has no back-end library to check, so the check reports it
/// available on the next main-thread drain, and the services that wait for it are told then.
/// </summary>
public class FirebaseService : BaseService, IFirebaseService
{
    public void CheckAndResolveDependencies() => TaskManager.ExecuteOnMainThread(onAvailable);

    private static void onAvailable()
    {
        UserHelper.DebugLog("Firebase: dependencies resolved, starting its services");
        G.CrashlyticService?.completedResolveDependencies();
        G.RemoteConfigService?.completedResolveDependencies();
        G.PushNotificationService?.completedResolveDependencies();
        TrackingManager.enableFirebaseAnalytics();
    }
}
