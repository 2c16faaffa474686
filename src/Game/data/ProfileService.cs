using System.Collections;
using System.Globalization;
using Framework;
using Pibo.Engine;
using UI;
using Utils;
using ZUserData;
using static C.GameplayConfig;

namespace Profile;

/// <summary>
/// The one owner and writer of the player's profile: currencies, boosters, heroes, stickers, ranks and
/// their rewards, the daily-reward calendar and the rest of <see cref="ProfileData"/>. Every change is
/// saved 60 s of game time later, and at once on focus loss and quit; each save also refreshes the
/// cloud copy.
/// </summary>
public sealed class ProfileService
{
    public const string DelaySaverObjectName = "ZDelaySaver_ProfileData";
    private const string SaveFailed = "Failed to save profile. ";
    private const string EnableAdsKey = "enable_ads";
    private static readonly int[] AllHeroes = [1, 2, 3, 4, 5];

    private readonly LocalPersistentService<ProfileData> _persistence;
    private readonly DelaySaver _delaySaver;
    private ProfileData? _data;

    /// <summary>
    /// Pushes the current profile to the cloud save. The start-up joins it to the cloud-save coordinator
    /// once that exists; until then saves write the file only.
    /// </summary>
    public static Func<bool>? PushToCloud { get; set; }

    /// <summary>Reports a new best score to the leaderboard; joined once the leaderboard service exists.</summary>
    public static Action<int>? SendScoreToLeaderboard { get; set; }

    public ProfileService()
    {
        _delaySaver = new GameObject(DelaySaverObjectName).AddComponent<DelaySaver>();
        _delaySaver.Save = () => forceSave();
        _persistence = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        _persistence.Load();
    }

    /// <summary>Takes the loaded profile; no other operation may be used before this has run.</summary>
    public IEnumerator Init()
    {
        _data = _persistence.Get();
        warnOutOfRange(_data.BringIntoRange(), "The profile file");
        TextHelper.CurrentLanguage = () => Language;
        if (!EncryptionUtil.HasKey)
        {
            Log.Warning("Profile: there is no usable save-file key, so nothing of this session can be saved");
            SaveNotice.Tell(SaveNotice.NotSavedKey);
        }
        else if (_persistence.SetAsidePath is not null)
        {
            SaveNotice.Tell(SaveNotice.KeptAsideKey);
        }
        yield return WaitForEndOfFrame.Instance;
    }

    public bool IsLoaded => _data is not null;

    private ProfileData Data => _data ?? throw new InvalidOperationException("The profile is used before ProfileService.Init has run.");

    /// <summary>Kept in memory only: the play screen spaces its daily-reward offers with it.</summary>
    public DateTime LastTimeShowDailyReward { get; set; } = DateTime.MinValue;

    /// <summary>The best score of this play session; -1 until a game of the session ends.</summary>
    public int SessionBestScore { get; set; } = -1;

    #region Read-only values

    public int Gold => Data.Gold;
    public int Silver => Data.Silver;
    public bool HasPassTutorial => Data.HasPassTutorial;
    public List<ProfileData.Sticker> CurrentStickers => Data.Stickers;
    public List<int> CharacterUnlocked => Data.ListCharacterUnlocked;
    public int PlayTimes => Data.PlayTimes;
    public int BestScore => Data.BestScore;
    public int Rank => Data.Rank;
    /// <summary>The experience rounded down.</summary>
    public int Exp => (int)Math.Floor(Data.Exp);
    public int AmountSkillLightning => Data.AmountSkillLightning;
    public int AmountSkillScratching => Data.AmountSkillScratching;
    public int AmountSkillPurring => Data.AmountSkillPurring;
    public bool IsRemoveAds => Data.IsRemoveAds;
    public bool IsRedeemRemoveAds => Data.IsRedeemRemoveAds;
    public bool IsRestoreIAP => Data.IsRestoreIAP;
    public int CurrentCharacterSkin => Data.CurrentCharacterSkin;
    public int CharacterSkinTrial => Data.CharacterSkinTrial;
    public List<int> UnlockBoosters => Data.UnlockBoosters;
    public int LastClaimDailyRewardItemId => Data.LastClaimDailyRewardItemId;
    public SystemLanguage Language => Data.Language;
    public DateTime LastTimeSpinLuckyDraw => Data.LastTimeSpinLuckyDraw;
    public bool HasFreeLuckyDraw => Data.HasFreeLuckyDraw;

    /// <summary>The owned heroes' numbers written one after the other: heroes 1 and 3 give "13".</summary>
    public string CharacterUnlockedStr => string.Concat(Data.ListCharacterUnlocked);

    #endregion

    #region Currencies

    public void AddGold(int amount) => change(d => d.Gold += amount);

    public void AddSilver(int amount) => change(d => d.Silver += amount);

    /// <summary>Spends gold; more than the balance raises an invalid-operation error and changes nothing.</summary>
    public void ConsumeGold(int amount) => spend(ref Data.Gold, amount, "gold");

    /// <summary>Spends silver; more than the balance raises an invalid-operation error and changes nothing.</summary>
    public void ConsumeSilver(int amount) => spend(ref Data.Silver, amount, "silver");

    private void spend(ref int balance, int amount, string currency)
    {
        if (balance < amount) throw new InvalidOperationException($"Cannot spend {amount} {currency} with {balance} owned.");
        balance -= amount;
        save();
    }

    #endregion

    #region Boosters

    /// <summary>Sets the owned count, never below zero; <see cref="BoosterType.None"/> changes nothing but still saves.</summary>
    public void SetAmountBooster(BoosterType type, int amount)
    {
        amount = Math.Max(0, amount);
        switch (type)
        {
            case BoosterType.Lightning: Data.AmountSkillLightning = amount; break;
            case BoosterType.Scratching: Data.AmountSkillScratching = amount; break;
            case BoosterType.Purring: Data.AmountSkillPurring = amount; break;
        }
        save();
    }

    /// <summary>Uses boosters up; a count stops at zero rather than going into debt.</summary>
    public void ConsumeBooster(BoosterType type, int amount) => SetAmountBooster(type, AmountOf(type) - amount);

    public void UnlockBooster(int id)
    {
        if (Data.UnlockBoosters.Contains(id)) return;
        Data.UnlockBoosters.Add(id);
        save();
    }

    public bool IsBoosterUnlocked(int id) => Data.UnlockBoosters.Contains(id);

    /// <summary>The owned count of a booster; 0 for <see cref="BoosterType.None"/>.</summary>
    public int AmountOf(BoosterType type) => type switch
    {
        BoosterType.Lightning => Data.AmountSkillLightning,
        BoosterType.Scratching => Data.AmountSkillScratching,
        BoosterType.Purring => Data.AmountSkillPurring,
        _ => 0,
    };

    #endregion

    #region Heroes

    /// <summary>Hero 0 is always owned.</summary>
    public bool IsCharacterUnlocked(int characterId) => characterId == 0 || Data.ListCharacterUnlocked.Contains(characterId);

    public void UnlockCharacter(int id)
    {
        if (IsCharacterUnlocked(id)) return;
        Data.ListCharacterUnlocked.Add(id);
        save();
    }

    /// <summary>A new list of the heroes 1 to 5 not owned, in number order.</summary>
    public List<int> GetListCharacterLocked()
    {
        var locked = new List<int>(AllHeroes);
        foreach (var id in Data.ListCharacterUnlocked)
            if (id != 0) locked.Remove(id);
        return locked;
    }

    public void SetCurrentChacracterSkin(int skin) => change(d => d.CurrentCharacterSkin = skin);

    public void SetChacracterSkinTrial(int skin) => change(d => d.CharacterSkinTrial = skin);

    #endregion

    #region Stickers

    /// <summary>False when the sticker is already collected.</summary>
    public bool UnlockSticker(int stickerID)
    {
        if (IsStickerUnlocked(stickerID)) return false;
        Data.Stickers.Add(new ProfileData.Sticker(stickerID));
        save();
        return true;
    }

    /// <summary>
    /// One gacha draw in one write: the price, then the sticker when it is new or the repeat's gold when it is
    /// owned. True for a new sticker. More silver than owned raises an invalid-operation error and changes nothing.
    /// </summary>
    public bool CommitGachaDraw(int price, int stickerId, int repeatGold)
    {
        if (Data.Silver < price) throw new InvalidOperationException($"Cannot spend {price} silver with {Data.Silver} owned.");
        Data.Silver -= price;
        bool isNew = !IsStickerUnlocked(stickerId);
        if (isNew) Data.Stickers.Add(new ProfileData.Sticker(stickerId));
        else Data.Gold += repeatGold;
        forceSave();
        return isNew;
    }

    public bool IsStickerUnlocked(int stickerId) => GetUnlockStickerById(stickerId) is not null;

    public ProfileData.Sticker? GetUnlockStickerById(int stickerId) => Data.Stickers.Find(s => s.Id == stickerId);

    /// <summary>The collection as "Sticker003_Sticker012", in order of collection.</summary>
    public string GetStickerUnlockString()
    {
        var names = new string[Data.Stickers.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = "Sticker" + Data.Stickers[i].Id.ToString("000", CultureInfo.InvariantCulture);
        return string.Join("_", names);
    }

    // The gacha machine's failure counter lives in the settings store, not in the profile.
    public int NumberOfGachaFailed => PlayerPrefs.GetInt(C.PlayerPrefKeys.NumberOfGachaFailed, 0);

    public void AddNumberOfGachaFailed()
    {
        PlayerPrefs.SetInt(C.PlayerPrefKeys.NumberOfGachaFailed, NumberOfGachaFailed + 1);
        PlayerPrefs.Save();
    }

    public void ResetNumberOfGachaFailed()
    {
        PlayerPrefs.SetInt(C.PlayerPrefKeys.NumberOfGachaFailed, 0);
        PlayerPrefs.Save();
    }

    #endregion

    #region Tutorial, launches, best score

    public void PassTutorial(bool complete) => change(d => d.HasPassTutorial = complete);

    public void AddPlayTimes() => change(d => d.PlayTimes++);

    /// <summary>Stores the score as the best without comparing; callers pass only a higher one.</summary>
    public void SetBestScore(int best)
    {
        SendScoreToLeaderboard?.Invoke(best);
        Data.BestScore = best;
        save();
    }

    #endregion

    #region Advertisements, language, lucky draw

    public void SetRemoveAds(bool isRemoveAds) => change(d => d.IsRemoveAds = isRemoveAds);

    public void SetRedeemRemoveAds(bool isRedeemRemoveADs) => change(d => d.IsRedeemRemoveAds = isRedeemRemoveADs);

    public void SetRestoreIAP(bool isRestoreIAP) => change(d => d.IsRestoreIAP = isRestoreIAP);

    /// <summary>False when advertisements are removed by any purchase, a redeem code or the remote switch.</summary>
    public bool NeedShowAds =>
        !(Data.IsRemoveAds
          || Data.IsRedeemRemoveAds
          || PlayerPrefs.GetInt(EnableAdsKey, 1) != 1
          || PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsSubscriptionIAP, 0) == 1
          || PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsBundleIAP, 0) == 1);

    public void SetLanguage(SystemLanguage lang) => change(d => d.Language = lang);

    public void SetLastTimeSpinLuckyDraw(DateTime dateTime) => change(d => d.LastTimeSpinLuckyDraw = dateTime);

    // No rule grants a free turn yet, so this only keeps the flag as it is.
    public void CheckFreeLuckyDraw()
    {
        if (Data.HasFreeLuckyDraw) return;
        Data.HasFreeLuckyDraw = false;
        save();
    }

    public void UseFreeLuckyDraw() => change(d => d.HasFreeLuckyDraw = false);

    #endregion

    #region Cloud

    /// <summary>
    /// Takes the values a cloud record carries from <paramref name="cloud"/> and saves at once. Launches,
    /// advertisement flags, unclaimed rank rewards, the trial hero, dates and language stay as they are.
    /// </summary>
    public void SyncCloudData(ProfileData cloud)
    {
        Log.Info("Recevice from cloud " + cloud.Gold.ToString(CultureInfo.InvariantCulture) + " " + cloud.Silver.ToString(CultureInfo.InvariantCulture));
        var data = Data;
        data.Gold = cloud.Gold;
        data.Silver = cloud.Silver;
        data.ListCharacterUnlocked = new List<int>(cloud.ListCharacterUnlocked ?? []);
        data.UnlockBoosters = new List<int>(cloud.UnlockBoosters ?? []);
        data.AmountSkillLightning = cloud.AmountSkillLightning;
        data.AmountSkillPurring = cloud.AmountSkillPurring;
        data.AmountSkillScratching = cloud.AmountSkillScratching;
        data.HasPassTutorial = cloud.HasPassTutorial;
        data.Rank = cloud.Rank;
        data.Exp = cloud.Exp;
        data.BestScore = cloud.BestScore;
        data.CurrentCharacterSkin = cloud.CurrentCharacterSkin;
        data.Stickers = new List<ProfileData.Sticker>();
        foreach (var sticker in cloud.Stickers ?? []) if (sticker is not null) data.Stickers.Add(new ProfileData.Sticker(sticker.Id));
        warnOutOfRange(data.BringIntoRange(), "The cloud record");
        forceSave();
    }

    private static void warnOutOfRange(List<string> fields, string source)
    {
        if (fields.Count > 0) Log.Warning($"Profile: {source} held values out of range, brought into range: {string.Join(", ", fields)}");
    }

    #endregion

    #region Store purchases

    public bool IsPurchaseGranted(string transactionId) => Data.GrantedPurchases.Contains(transactionId);

    /// <summary>
    /// Records the purchase as granted and saves at once, with whatever the grant changed, in one write:
    /// on disk a purchase is granted with its contents or not at all. False when the file could not be written.
    /// </summary>
    public bool SavePurchaseGrant(string transactionId)
    {
        if (!Data.GrantedPurchases.Contains(transactionId)) Data.GrantedPurchases.Add(transactionId);
        return forceSave();
    }

    #endregion

    #region Experience and ranks

    /// <summary>
    /// Inside the ladder a threshold still belongs to the rank below it; past the last threshold every
    /// 10000 experience is one more rank.
    /// </summary>
    internal static int calcRankForExp(float exp)
    {
        var thresholds = ExpNeedToUnlockNextRank;
        for (int i = 0; i < thresholds.Count; i++)
            if (thresholds[i] >= exp) return i;
        return thresholds.Count + (int)Math.Floor((exp - (double)thresholds[^1]) / ExpPerRankPastTheLadder);
    }

    private const int ExpPerRankPastTheLadder = 10000;

    /// <summary>Adds a finished game's block count as experience; each rank reached waits for its reward.</summary>
    public void AddExp(int blockCount)
    {
        var data = Data;
        data.Exp += blockCount;
        int reached = calcRankForExp(data.Exp);
        while (data.Rank < reached)
        {
            data.Rank++;
            data.RankRewardUnclaim.Add(data.Rank);
        }
        save();
    }

    /// <summary>Replaces the experience only when it earns a higher rank; no reward is queued.</summary>
    public void SetExp(float exp)
    {
        int rank = calcRankForExp(exp);
        if (rank > Data.Rank)
        {
            Data.Exp = exp;
            Data.Rank = rank;
        }
        save();
    }

    /// <summary>The ranks whose reward waits to be claimed: the profile's own list, not a copy.</summary>
    public List<int> GetAllRankUnlocked() => Data.RankRewardUnclaim;

    /// <summary>
    /// The reward of a rank from the table, and past it gold: 30 on every tenth rank, otherwise the rank
    /// less 5 less its place in its group of five.
    /// </summary>
    public Reward GetRewardForRank(int rank)
    {
        if (rank <= 0) throw new InvalidOperationException($"There is no rank {rank}.");
        if (RewardRanks.TryGetValue(rank, out var reward)) return reward;
        int amount = rank % 10 == 0 ? 30 : rank - 5 - (rank - RewardRanks.Count) % 5;
        return new Reward(amount, RewardType.Gold);
    }

    /// <summary>
    /// Grants a pending rank reward once. Rank 1's reward is the tutorial's to grant, so it is never
    /// pending here; anything not pending raises an invalid-operation error.
    /// </summary>
    public void ClaimRewardForRank(int rank)
    {
        if (rank <= 1 || !Data.RankRewardUnclaim.Contains(rank))
            throw new InvalidOperationException($"The reward of rank {rank} is not waiting to be claimed.");
        Data.RankRewardUnclaim.Remove(rank);
        ClaimReward(GetRewardForRank(rank));
        save();
    }

    /// <summary>
    /// Takes a pending rank off the list with another reward than its own, as when the reward popup shows
    /// gold in place of a hero the player already owns; the same checks as <see cref="ClaimRewardForRank"/>.
    /// </summary>
    public void ClaimRewardForRankInstead(int rank, Reward granted)
    {
        if (rank <= 1 || !Data.RankRewardUnclaim.Contains(rank))
            throw new InvalidOperationException($"The reward of rank {rank} is not waiting to be claimed.");
        Data.RankRewardUnclaim.Remove(rank);
        ClaimReward(granted);
        save();
    }

    public void ClaimReward(Reward rw)
    {
        switch (rw.Type)
        {
            case RewardType.Silver:
                AddSilver(rw.Amount);
                break;
            case RewardType.Gold:
            case RewardType.Welcome:
                AddGold(rw.Amount);
                break;
            case RewardType.Thunderball:
                GrantBoosters(BoosterType.Lightning, rw.Amount);
                break;
            case RewardType.Scratching:
                GrantBoosters(BoosterType.Scratching, rw.Amount);
                break;
            case RewardType.Purring:
                GrantBoosters(BoosterType.Purring, rw.Amount);
                break;
            case RewardType.Robinhood:
                UnlockCharacter(1);
                SetCurrentChacracterSkin(1);
                break;
        }
    }

    private void GrantBoosters(BoosterType type, int amount)
    {
        SetAmountBooster(type, AmountOf(type) + amount);
        UnlockBooster((int)type);
    }

    #endregion

    #region Daily reward

    /// <summary>Restarts the calendar on the first call of each month.</summary>
    public void ResetDailyRewardIfAny()
    {
        var now = WallClock.Now;
        var lastReset = Data.LastTimeResetDailyReward;
        if (lastReset == DateTime.MinValue)
        {
            Data.LastTimeResetDailyReward = now;
            save();
        }
        else if (!SameMonth(lastReset, now))
        {
            Data.LastTimeResetDailyReward = now;
            Data.LastClaimDailyRewardItemId = -1;
            save();
        }
    }

    public bool IsClaimDailyRewardToday() => Data.LastTimeClaimDailyReward.Date == WallClock.Now.Date;

    public bool NeedShowDailyReward()
    {
        if (IsClaimDailyRewardToday()) return false;
        var lastClaim = Data.LastTimeClaimDailyReward;
        return lastClaim == DateTime.MinValue
               || !SameMonth(lastClaim, Data.LastTimeResetDailyReward)
               || lastClaim.Date < WallClock.Now.Date;
    }

    /// <summary>Items are taken in order, one per day on which the player claims; skipped days skip nothing.</summary>
    public int GetDailyRewardIdToday()
    {
        int last = Data.LastClaimDailyRewardItemId;
        if (last == -1) return 0;
        return IsClaimDailyRewardToday() ? last : last + 1;
    }

    public void ClaimDailyReward(int itemId)
    {
        Data.LastClaimDailyRewardItemId = itemId;
        Data.LastTimeClaimDailyReward = WallClock.Now;
        save();
    }

    // The year counts too: a player back after exactly a year starts a new calendar instead of last year's.
    private static bool SameMonth(DateTime a, DateTime b) => a.Year == b.Year && a.Month == b.Month;

    #endregion

    #region Saving

    private void save() => _delaySaver.DelaySave();

    private void change(Action<ProfileData> edit)
    {
        edit(Data);
        save();
    }

    /// <summary>Writes the file now; false when it could not be written (the failure is logged).</summary>
    private bool forceSave()
    {
        try
        {
            _delaySaver.CancelCurrentDelaySaveIfAny();
            pushToCloud();
            return _persistence.Save();
        }
        catch (Exception e)
        {
            logSaveFailure(e);
            return false;
        }
    }

    // A cloud push that fails must not cost the local file its save.
    private static void pushToCloud()
    {
        try { PushToCloud?.Invoke(); }
        catch (Exception e) { logSaveFailure(e); }
    }

    private static void logSaveFailure(Exception e) => UserHelper.DebugLog(SaveFailed + WithoutSecrets(e.Message), true);

    // Uploaded lines leave the device: the save-file key must never be among them.
    private static string WithoutSecrets(string message)
    {
        var key = DeploymentSettings.Get(EncryptionUtil.KeySetting);
        return string.IsNullOrEmpty(key) ? message : message.Replace(key, "***", StringComparison.Ordinal);
    }

    #endregion
}
