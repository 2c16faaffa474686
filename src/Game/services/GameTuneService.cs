using Framework.Interface;

namespace Framework.Service;

/// <summary>Player modelling; no questions are asked yet, so the stored tuning values stand.</summary>
public class GameTuneService : BaseService, IGameTuneService
{
}
