namespace Framework.Interface;

/// <summary>In-app purchases: the store's products and their prices.</summary>
public interface IIAPService : IService
{
    bool IsInitialized { get; }
}
