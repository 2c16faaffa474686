namespace Framework.Interface;

/// <summary>The realtime database (redeem codes and the like).</summary>
public interface IRealTimeDatabaseService : IService
{
}
