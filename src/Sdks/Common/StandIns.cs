using Pibo.Sdks.Cloud;
using Pibo.Sdks.Notifications;

namespace Pibo.Sdks;

/// <summary>Puts the cloud, notification, player-modelling, page-opener and permission stand-ins back to their first state, for a clean engine run.</summary>
public static class StandIns
{
    public static void Reset()
    {
        SdkDispatcher.Reset();
        CloudApp.Reset();
        CrashReporter.Reset();
        InstanceId.Reset();
        RemoteConfig.Reset();
        Messaging.Reset();
        NativeBridge.Reset();
        PlayerModelling.PlayerModelling.Reset();
        Pages.PageOpener.Reset();
        Share.ShareSheet.Reset();
        Permissions.NotificationPermission.Reset();
    }
}
