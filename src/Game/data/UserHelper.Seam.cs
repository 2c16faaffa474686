/*
 * Keeps single game settings in PlayerPrefs, with flags stored as integers where only 1 counts as
 * set. Integer writes go through Write, which saves at once, and Add builds on it to count. The
 * play time is worked out from the stored open date on each call.
 */
using System.Globalization;
using Pibo.Engine;

namespace Utils;

// Seam: the named settings values the board reads and writes, until the full set lands.
public static partial class UserHelper
{
    private const string DateFormat = "yyyyMMddHHmmss";
    private const string DefaultDate = "20180127000000";

    public static int GetGameCount() => PlayerPrefs.GetInt(C.PlayerPrefKeys.TotalGameCount, 0);
    public static int AddGameCount() => Add(C.PlayerPrefKeys.TotalGameCount);

    public static bool NeedShowFirstTimeReward => PlayerPrefs.GetInt(C.PlayerPrefKeys.IsReceiveFirstTimeRw, 0) != 1;
    public static void ClaimedFirstTimeReward() => Write(C.PlayerPrefKeys.IsReceiveFirstTimeRw, 1);
    public static bool NeedShowFirstTimeClaimGiftBlock => PlayerPrefs.GetInt(C.PlayerPrefKeys.IsReceiveFirstTimeGift, 0) != 1;
    public static void ClaimedFirstTimeGiftBlock() => Write(C.PlayerPrefKeys.IsReceiveFirstTimeGift, 1);
    public static bool HasUseBooster => PlayerPrefs.GetInt(C.PlayerPrefKeys.HasUseBooster, 0) == 1;
    public static void UseBooster() => Write(C.PlayerPrefKeys.HasUseBooster, 1);
    public static bool HasUseCharacterSkill => PlayerPrefs.GetInt(C.PlayerPrefKeys.HasUseCharacterSkill, 0) == 1;
    public static void UseCharacterSkill() => Write(C.PlayerPrefKeys.HasUseCharacterSkill, 1);
    public static void SetDidShowSyncDataPopUp(bool flag) => Write(C.PlayerPrefKeys.DidSyncCloudSave, flag ? 1 : 0);

    /// <summary>
    /// An absent key reads as 1, so hints are on until switched off.
    /// </summary>
    public static bool EnableHint => PlayerPrefs.GetInt(C.PlayerPrefKeys.IsEnableHint, 1) == 1;
    public static void SetEnableHint(bool enable) => Write(C.PlayerPrefKeys.IsEnableHint, enable ? 1 : 0);

    /// <summary>
    /// Needs the stored switch and a rank above 3; at rank 3 it is false even with the switch on.
    /// </summary>
    public static bool IsUseGameTune => PlayerPrefs.GetInt(C.PlayerPrefKeys.UseGameTune, 0) == 1 && G.ProfileService.Rank > 3;
    /// <summary>
    /// Without game tune the stored value is ignored and 2 is returned; with it, an absent value
    /// reads as 0.
    /// </summary>
    public static int AdditionLevelDifficuty => IsUseGameTune ? PlayerPrefs.GetInt(C.PlayerPrefKeys.AdditionLevelDifficuty, 0) : 2;

    public static void SetABTestingGroup(string group)
    {
        PlayerPrefs.SetString("ab_group", group);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// An absent key and an unreadable text both give the same default day, so bad text does not
    /// raise.
    /// </summary>
    public static DateTime GetVersion104OpenDate() =>
        DateTime.TryParseExact(PlayerPrefs.GetString(C.PlayerPrefKeys.Version104OpenDate, DefaultDate), DateFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : new DateTime(2018, 1, 27);

    public static TimeSpan GetTotalPlayDateTime() => WallClock.Now - GetVersion104OpenDate();

    /// <summary>
    /// Returns the new count, so an absent key gives 1.
    /// </summary>
    private static int Add(string key)
    {
        int value = PlayerPrefs.GetInt(key, 0) + 1;
        Write(key, value);
        return value;
    }

    private static void Write(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
