/*
 * Holds currencies, booster counts, skins, scores and flags as plain properties plus one list of
 * unlocked booster ids. A new instance starts from the defaults written here, and its methods can
 * be called at once, with no loading step. Rewards take two steps: GetRewardForRank only looks one
 * up, and ClaimReward turns it into changes to the gold, silver or booster counts. Owning boosters
 * and having them unlocked are separate state, so changing a count leaves the unlocked ids alone.
 */
using Pibo.Engine;
using UI;
using static C.GameplayConfig;

// Seam: the player profile as the board uses it, in memory until the profile service lands.
public class ProfileService
{
    private readonly List<int> _unlockBoosters = new();

    public int Gold { get; private set; }
    public int Silver { get; private set; }
    public bool HasPassTutorial { get; private set; }
    public int BestScore { get; private set; }
    public int Rank { get; set; } = 1;
    public int AmountSkillLightning { get; private set; }
    public int AmountSkillScratching { get; private set; }
    public int AmountSkillPurring { get; private set; }
    public int CurrentCharacterSkin { get; private set; }
    public int CharacterSkinTrial { get; private set; }
    public bool NeedShowAds { get; set; } = true;
    /// <summary>
    /// A live view of the list, not a copy: ids unlocked later show up in a reference taken
    /// earlier.
    /// </summary>
    public IReadOnlyList<int> UnlockBoosters => _unlockBoosters;

    /// <summary>The best score of this run of the application; −1 until a game ends.</summary>
    public int SessionBestScore { get; set; } = -1;
    public DateTime LastTimeShowDailyReward { get; set; } = DateTime.MinValue;

    public void AddGold(int amount) => Gold += amount;
    public void AddSilver(int amount) => Silver += amount;
    public void PassTutorial(bool complete) => HasPassTutorial = complete;
    /// <summary>
    /// Stores the value without comparing, so a lower score replaces a higher one.
    /// </summary>
    public void SetBestScore(int best) => BestScore = best;
    public void SetCurrentChacracterSkin(int skin) => CurrentCharacterSkin = skin;
    public void SetChacracterSkinTrial(int skin) => CharacterSkinTrial = skin;

    public bool IsBoosterUnlocked(int id) => _unlockBoosters.Contains(id);

    public void UnlockBooster(int id)
    {
        // The check keeps each id in the list once, in order of first unlocking.
        if (!_unlockBoosters.Contains(id)) _unlockBoosters.Add(id);
    }

    public void SetAmountBooster(BoosterType type, int amount)
    {
        // Replaces the count rather than adding to it; a type without a case here changes nothing.
        switch (type)
        {
            case BoosterType.Lightning: AmountSkillLightning = amount; break;
            case BoosterType.Scratching: AmountSkillScratching = amount; break;
            case BoosterType.Purring: AmountSkillPurring = amount; break;
        }
    }

    public void ConsumeBooster(BoosterType type, int amount)
    {
        switch (type)
        {
            case BoosterType.Lightning: AmountSkillLightning -= amount; break;
            case BoosterType.Scratching: AmountSkillScratching -= amount; break;
            case BoosterType.Purring: AmountSkillPurring -= amount; break;
        }
    }

    /// <summary>
    /// A rank absent from RewardRanks throws instead of returning null.
    /// </summary>
    public Reward GetRewardForRank(int rank) =>
        RewardRanks.TryGetValue(rank, out var reward) ? reward : throw new InvalidOperationException("No reward for rank " + rank);

    public void ClaimReward(Reward reward)
    {
        switch (reward.Type)
        {
            // Welcome is paid as gold, and Thunderball below adds to the Lightning count: with 2
            // owned, a reward of 3 gives 5.
            case RewardType.Gold:
            case RewardType.Welcome: AddGold(reward.Amount); break;
            case RewardType.Silver: AddSilver(reward.Amount); break;
            case RewardType.Thunderball: AmountSkillLightning += reward.Amount; break;
            case RewardType.Scratching: AmountSkillScratching += reward.Amount; break;
            case RewardType.Purring: AmountSkillPurring += reward.Amount; break;
            // Other types are only logged, so the call returns normally with the profile
            // unchanged.
            default: Log.Info("ProfileService seam: reward " + reward.Type + " is not granted yet"); break;
        }
    }
}
