using Framework.Interface;
using Pibo.Sdks.Cloud;
using Utils;

namespace Framework.Service;

/// <summary>
/// The cloud back-end core: checks once per run that the suite can be used, tries one fix when it cannot,
/// and then, whatever the fix did, tells crash reporting, remote configuration, push and analytics.
/// </summary>
public class FirebaseService : BaseService, IFirebaseService
{
    private const string InitialisingLine = "Firebase: initialising the back-end's services";

    public void CheckAndResolveDependencies() =>
        CloudApp.CheckDependenciesAsync().ContinueWithOnMainThread(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            UserHelper.DebugLog("Firebase: dependency status " + status, true);
            if (status == DependencyStatus.Available)
            {
                UserHelper.DebugLog(InitialisingLine, true);
                fanOut();
                return;
            }
            CloudApp.FixDependenciesAsync().ContinueWithOnMainThread(fix =>
            {
                if (!fix.IsCompletedSuccessfully) UserHelper.DebugLog("Firebase: the dependencies could not be fixed: " + fix.Exception?.Message, true);
                UserHelper.DebugLog(InitialisingLine, true);
                fanOut();
            });
        });

    private static void fanOut()
    {
        tell("crash reporting", () => G.CrashlyticService?.completedResolveDependencies());
        tell("remote configuration", () => G.RemoteConfigService?.completedResolveDependencies());
        tell("push messages", () => G.PushNotificationService?.completedResolveDependencies());
        tell("analytics", TrackingManager.enableFirebaseAnalytics);
    }

    // One dependant that fails must not keep the others from being told.
    private static void tell(string dependant, Action call)
    {
        try { call(); }
        catch (Exception e) { UserHelper.DebugLog("Firebase: telling " + dependant + " failed: " + e.Message, true); }
    }
}
