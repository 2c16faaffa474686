namespace Framework.Interface;

/// <summary>Player modelling: the questions that tune difficulty and speed, and the reward events that judge them.</summary>
public interface IGameTuneService : IService
{
    void askLevelDifficultyQuestion();
    void askGameSpeedQuestion();
    void AddBannerImpression();
    void AddInterstitialImpression();
    void AddRewardImpression();
    void AddIAP(double price);
}
