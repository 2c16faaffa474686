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

    /// <summary>The most experience a profile can hold; far beyond any real player, it keeps ranks countable.</summary>
    internal const float MaxExp = 1e9f;
    private const int HeroCount = 5;
    private const int BoosterKinds = 3;
    private const int LastDailyRewardItem = 30;

    /// <summary>
    /// Brings every value a file or a cloud record may carry into its range: no null list or entry, no
    /// negative balance or count, a rank from 1 on, experience a finite number from 0 to
    /// <see cref="MaxExp"/>, heroes, boosters, ranks to claim and the calendar's item as the game numbers
    /// them, a language the game knows. Returns the names of the fields it changed.
    /// </summary>
    internal List<string> BringIntoRange()
    {
        var changed = new List<string>();
        void Fix(string field, bool wrong) { if (wrong) changed.Add(field); }

        Fix(nameof(Gold), Gold < 0);
        Gold = Math.Max(0, Gold);
        Fix(nameof(Silver), Silver < 0);
        Silver = Math.Max(0, Silver);
        Fix(nameof(PlayTimes), PlayTimes < 0);
        PlayTimes = Math.Max(0, PlayTimes);
        Fix(nameof(BestScore), BestScore < 0);
        BestScore = Math.Max(0, BestScore);
        Fix(nameof(AmountSkillLightning), AmountSkillLightning < 0);
        AmountSkillLightning = Math.Max(0, AmountSkillLightning);
        Fix(nameof(AmountSkillScratching), AmountSkillScratching < 0);
        AmountSkillScratching = Math.Max(0, AmountSkillScratching);
        Fix(nameof(AmountSkillPurring), AmountSkillPurring < 0);
        AmountSkillPurring = Math.Max(0, AmountSkillPurring);

        bool badExp = !float.IsFinite(Exp) || Exp < 0 || Exp > MaxExp;
        Fix(nameof(Exp), badExp);
        if (badExp) Exp = float.IsFinite(Exp) ? Math.Clamp(Exp, 0f, MaxExp) : 0f;
        int maxRank = ProfileService.calcRankForExp(MaxExp);
        Fix(nameof(Rank), Rank < 1 || Rank > maxRank);
        Rank = Math.Clamp(Rank, 1, maxRank);

        Fix(nameof(CurrentCharacterSkin), CurrentCharacterSkin is < 0 or > HeroCount);
        if (CurrentCharacterSkin is < 0 or > HeroCount) CurrentCharacterSkin = 0;
        Fix(nameof(CharacterSkinTrial), CharacterSkinTrial is < 0 or > HeroCount);
        if (CharacterSkinTrial is < 0 or > HeroCount) CharacterSkinTrial = 0;
        Fix(nameof(LastClaimDailyRewardItemId), LastClaimDailyRewardItemId is < -1 or > LastDailyRewardItem);
        if (LastClaimDailyRewardItemId is < -1 or > LastDailyRewardItem) LastClaimDailyRewardItemId = -1;
        Fix(nameof(Language), !Enum.IsDefined(Language));
        if (!Enum.IsDefined(Language)) Language = SystemLanguage.Unknown;

        int rank = Rank;
        Fix(nameof(ListCharacterUnlocked), KeepOnly(ref ListCharacterUnlocked, id => id is >= 1 and <= HeroCount));
        Fix(nameof(UnlockBoosters), KeepOnly(ref UnlockBoosters, id => id is >= 1 and <= BoosterKinds));
        Fix(nameof(RankRewardUnclaim), KeepOnly(ref RankRewardUnclaim, r => r >= 2 && r <= rank));
        Fix(nameof(Stickers), Stickers is null || Stickers.Exists(s => s is null || s.Id < 0)
                              || Stickers.Select(s => s?.Id).Distinct().Count() != Stickers.Count);
        Stickers = (Stickers ?? new()).Where(s => s is not null && s.Id >= 0).DistinctBy(s => s.Id).ToList();
        Fix(nameof(GrantedPurchases), GrantedPurchases is null || GrantedPurchases.Exists(string.IsNullOrEmpty));
        GrantedPurchases = (GrantedPurchases ?? new()).Where(t => !string.IsNullOrEmpty(t)).Distinct().ToList();
        return changed;
    }

    // Drops null lists, out-of-range entries and repeats; true when anything went.
    private static bool KeepOnly(ref List<int> list, Func<int, bool> inRange)
    {
        if (list is null)
        {
            list = new();
            return true;
        }
        var kept = list.Where(inRange).Distinct().ToList();
        bool changed = kept.Count != list.Count;
        list = kept;
        return changed;
    }
}
