namespace Framework.Interface;

/// <summary>Push messages; they register once the cloud back-end is ready.</summary>
public interface IPushNotificationService : IService
{
    void completedResolveDependencies();
}
