using Framework.Interface;

namespace Framework.Service;

/// <summary>The remote configuration. No remote values yet: the settings keep their stored or default values.</summary>
public class RemoteConfigService : BaseService, IRemoteConfigService
{
    public bool IsBackEndReady { get; private set; }

    public void completedResolveDependencies() => IsBackEndReady = true;
}
