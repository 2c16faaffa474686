using Framework.Interface;

namespace Framework.Service;

/// <summary>Purchases. The store comes with the purchases service; until then there is nothing to buy.</summary>
public class IAPService : BaseService, IIAPService
{
    public bool IsInitialized => false;
}
