using Framework.Model.Ads;

namespace Framework.Interface;

/// <summary>The remote configuration, copied into settings keys; its fetch starts once the cloud back-end is ready.</summary>
public interface IRemoteConfigService : IService
{
    bool IsFetchDataCompleted();
    AdConfigurationData? GetAdConfigurationData();
    void FetchData();
    void completedResolveDependencies();
    void SetUpdateAdsDataCallback(Action<AdConfigurationData> callback);
}
