namespace Framework.Interface;

/// <summary>Push messages; tokens and messages are taken once the cloud back-end is ready.</summary>
public interface IPushNotificationService : IService
{
    void completedResolveDependencies();
}
