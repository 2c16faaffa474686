using Framework.Interface;

namespace Framework.Service;

/// <summary>The realtime database; nothing reads it before the redeem popup comes.</summary>
public class DatabaseService : BaseService, IRealTimeDatabaseService
{
}
