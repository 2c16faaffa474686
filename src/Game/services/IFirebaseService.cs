namespace Framework.Interface;

/// <summary>The cloud back-end core and its one-time dependency check.</summary>
public interface IFirebaseService : IService
{
    void CheckAndResolveDependencies();
}
