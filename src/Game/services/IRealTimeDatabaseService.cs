namespace Framework.Interface;

/// <summary>The cloud back-end's realtime database: player feedback, and promotional codes to redeem.</summary>
public interface IRealTimeDatabaseService : IService
{
    /// <summary>Told the reward of a redeemed code; the dialogs combine their handlers with it and set it back.</summary>
    Action<string>? OnRedeemSuccess { get; set; }

    /// <summary>Told a localised message for the player when a code cannot be redeemed.</summary>
    Action<string>? OnRedeemFail { get; set; }

    void SaveData(string title, string jsonData);
    void SaveFeedbackData(string title, string jsonData);
    void Redeem(string redeemCode);
}
