using Pibo.Engine;

namespace Profile;

/// <summary>
/// Everything the player keeps between games and launches. Stored as JSON with the field names as keys,
/// in this order, so the fields must stay in this order.
/// </summary>
public sealed class ProfileData
{
    public int Gold;
    public int Silver;
    public bool HasPassTutorial;
    /// <summary>In order of collection.</summary>
    public List<Sticker> Stickers = new();
    /// <summary>Heroes bought or won; hero 0 is always owned and never stored.</summary>
    public List<int> ListCharacterUnlocked = new();
    public int PlayTimes;
    public int BestScore;
    public float Exp;
    public int AmountSkillLightning;
    public int AmountSkillScratching;
    public int AmountSkillPurring;
    public bool IsRemoveAds;
    public bool IsRedeemRemoveAds;
    public bool IsRestoreIAP;
    public int Rank = 1;
    /// <summary>Ranks reached whose reward is still to be claimed, in order of reaching.</summary>
    public List<int> RankRewardUnclaim = new();
    public int CurrentCharacterSkin;
    /// <summary>The hero lent for a trial game; 0 for none.</summary>
    public int CharacterSkinTrial;
    public List<int> UnlockBoosters = new();
    public DateTime LastTimeResetDailyReward = DateTime.MinValue;
    public DateTime LastTimeClaimDailyReward = DateTime.MinValue;
    /// <summary>The daily-reward item claimed last this month; -1 for none.</summary>
    public int LastClaimDailyRewardItemId = -1;
    public SystemLanguage Language = SystemLanguage.Unknown;
    public DateTime LastTimeSpinLuckyDraw = DateTime.MinValue;
    public DateTime LastTimeGetFreeLuckyDraw = DateTime.MinValue;
    public bool HasFreeLuckyDraw;
    /// <summary>Transaction ids of the store purchases granted to this profile, so a purchase delivered again grants nothing.</summary>
    public List<string> GrantedPurchases = new();

    /// <summary>One collected sticker, by its id in the content's sticker list.</summary>
    public sealed class Sticker
    {
        public int Id;

        public Sticker() => Id = -1;

        public Sticker(int id) => Id = id;
    }

    /// <summary>A list written as null by hand or by an older build reads as empty.</summary>
    internal void FillMissingLists()
    {
        Stickers ??= new();
        ListCharacterUnlocked ??= new();
        RankRewardUnclaim ??= new();
        UnlockBoosters ??= new();
        GrantedPurchases ??= new();
    }
}
