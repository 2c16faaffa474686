namespace Framework.Interface;

/// <summary>The remote configuration; its fetch starts once the cloud back-end is ready.</summary>
public interface IRemoteConfigService : IService
{
    void completedResolveDependencies();
}
