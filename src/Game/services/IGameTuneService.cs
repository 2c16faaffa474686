namespace Framework.Interface;

/// <summary>Player modelling: the answers that tune game speed and level difficulty.</summary>
public interface IGameTuneService : IService
{
}
