using Framework.Interface;

namespace Framework.Service;

/// <summary>Push messages; the desktop receives none, so being told the back-end is ready is all there is.</summary>
public class FirebasePushNotificationService : BaseService, IPushNotificationService
{
    public bool IsBackEndReady { get; private set; }

    public void completedResolveDependencies() => IsBackEndReady = true;
}
