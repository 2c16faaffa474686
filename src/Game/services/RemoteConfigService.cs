/*
 * Runs a chain of callbacks: completedResolveDependencies marks the service started and calls
 * FetchData, whose fetch ends in fetchComplete, which activates the values and then runs apply.
 * There each setting is read through truth or number, and both ask defined first, so one bad key
 * does not stop the others. The token request starts beside the fetch and ends in tokenComplete,
 * whatever becomes of the fetch. Initialize has to run before completedResolveDependencies,
 * because it clears the started flag.
 */
using System.Collections;
using System.Globalization;
using Framework.Interface;
using Framework.Model.Ads;
using Pibo.Engine;
using Pibo.Sdks;
using Pibo.Sdks.Cloud;
using Utils;
using static Framework.RemoteConfigKeys;

namespace Framework.Service;

/// <summary>
/// Fetches the remote configuration once per run and copies its values into the settings keys the rest of
/// the game reads, so they take effect at their next read and survive offline runs. Also keeps the
/// back-end's instance-id token for the feedback dialog.
/// </summary>
public class RemoteConfigService : BaseService, IRemoteConfigService
{
    /// <summary>
    /// Passed to the fetch as the age up to which cached values still count as fresh: a start 2
    /// hours after the last fetch can reuse them, one 7 hours after it asks again.
    /// </summary>
    public static readonly TimeSpan CacheAge = TimeSpan.FromHours(6);

    /// <summary>
    /// Turns true when apply() begins. A failed, cancelled or pending fetch leaves it false, so
    /// false alone does not tell a running fetch from a failed one.
    /// </summary>
    private bool _isFetchDataCompleted;
    /// <summary>
    /// Null until the first apply(). A new FetchData does not clear it, so the earlier ids stay
    /// readable meanwhile.
    /// </summary>
    private AdConfigurationData? _adConfigurationData;
    private bool _isInit;

    /// <summary>
    /// True means the dependencies are resolved, not that any value has arrived; for that ask
    /// IsFetchDataCompleted.
    /// </summary>
    public bool IsStarted => _isInit;

    /// <summary>Kept for whoever wants the advertisement ids; nothing calls it back.</summary>
    public Action<AdConfigurationData>? UpdateAdsDataCallback { get; private set; }

    public override IEnumerator Initialize()
    {
        // Being an iterator, the method clears the flag when its enumerator is first advanced, not
        // when it is called.
        _isInit = false;
        yield return WaitForEndOfFrame.Instance;
    }

    public bool IsFetchDataCompleted() => _isFetchDataCompleted;

    public AdConfigurationData? GetAdConfigurationData() => _adConfigurationData;

    public void FetchData()
    {
        _isFetchDataCompleted = false;
        // The force flag is read here but cleared in apply(), so a forced fetch that fails is
        // forced again at the next try.
        var cacheAge = PlayerPrefs.GetInt(ForceFetchRemoteConfigKey, 0) == 1 ? TimeSpan.Zero : CacheAge;
        RemoteConfig.FetchAsync(cacheAge).ContinueWithOnMainThread(fetchComplete);
        InstanceId.GetTokenAsync().ContinueWithOnMainThread(tokenComplete);
    }

    public void completedResolveDependencies()
    {
        // Set before the fetch, so the service counts as started even if FetchData throws.
        _isInit = true;
        // This catches what is thrown while the requests are being started; a request that fails
        // later reaches its continuation as a faulted task.
        try { FetchData(); }
        catch (Exception) { UserHelper.DebugLog("Failed to fetch data.", true); }
    }

    public void SetUpdateAdsDataCallback(Action<AdConfigurationData> callback) => UpdateAdsDataCallback = callback;

    private void fetchComplete(SdkTask<bool> fetch)
    {
        var info = RemoteConfig.Info;
        // A failed task is sorted out before the status is looked at, and returning here leaves
        // the settings at their stored values.
        if (fetch.IsFaulted || fetch.IsCanceled)
        {
            Log.Info("Fetch failed for unknown reason");
            return;
        }
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                // A failure for any reason other than these two returns without a log line.
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                return;
            default:
                // Fetched values become readable through GetValue once they are activated, so
                // apply() has to wait for that. The activation's result is ignored: apply() does
                // not tell new values from ones activated earlier.
                RemoteConfig.ActivateAsync().ContinueWithOnMainThread(_ => apply());
                return;
        }
    }

    private void apply()
    {
        _isFetchDataCompleted = true;
        // The ids are read without defined(), so an undefined one is not logged.
        _adConfigurationData = new AdConfigurationData
        {
            Admob_Banner_AUID = RemoteConfig.GetValue(Firebase_BannerIDKey).StringValue,
            Admob_Interstitial_AUID = RemoteConfig.GetValue(Firebase_InterstitialIDKey).StringValue,
            Admob_Rewarded_AUID = RemoteConfig.GetValue(Firebase_RewardedIDKey).StringValue,
        };

        truth(Firebase_Use_Padding_Banner_Key, on => PlayerPrefs.SetInt(Use_Padding_Banner_Key, on ? 1 : 0));
        number(Firebase_Padding_Banner_X_Value_Key, x => PlayerPrefs.SetInt(Padding_Banner_X_Value_Key, x));
        number(Firebase_Padding_Banner_Y_Value_Key, y => PlayerPrefs.SetInt(Padding_Banner_Y_Value_Key, y));
        PlayerPrefs.Save();

        number(FirebaseGameOverCountShowRateKey, count => PlayerPrefs.SetInt(GameOverCountShowRateKey, count));
        PlayerPrefs.Save();
        truth(Firebase_EnableAdsKey, on => PlayerPrefs.SetInt(Enable_Ads_Key, on ? 1 : 0));
        truth(Firebase_EnableRewardAdsKey, on => PlayerPrefs.SetInt(Enable_Reward_Ads_Key, on ? 1 : 0));
        PlayerPrefs.Save();

        // The return inside this callback skips just this setting. With a claim count of 2 the new
        // grant is ignored; with 0, a grant of 1 is stored together with the current time, while a
        // grant of 0 is stored and leaves the earlier time in place.
        number(Firebase_GrantRetentionGiftKey, grant =>
        {
            // A gift already being claimed keeps its grant until it has been claimed in full.
            if (PlayerPrefs.GetInt(C.PlayerPrefKeys.ClaimRetentionGiftCount, 0) != 0) return;
            PlayerPrefs.SetInt(Grant_Retention_Gift_Key, grant);
            if (grant > 0) PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeGrantRetentionGift, WallClock.Now.ToString(UserHelper.DateFormat, CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        });
        truth(Firebase_EnableCloudSave, UserHelper.SetUseCloudSave);

        // Cleared here because the values have now arrived, so later fetches use CacheAge again.
        if (PlayerPrefs.GetInt(ForceFetchRemoteConfigKey, 0) == 1)
        {
            PlayerPrefs.SetInt(ForceFetchRemoteConfigKey, 0);
            PlayerPrefs.Save();
        }

        truth(Firebase_EnableAdFrequence, on => logged("EnableAdFrequence", on, UserHelper.SetEnableAdFrequence));
        truth(Firebase_EnableAdFrequenceFromBackground, on => logged("EnableAdFrequenceFromBackground", on, UserHelper.SetEnableAdFrequenceFromBackground));
        truth(Firebase_EnableGameTune, on => logged("UseGameTune", on, UserHelper.SetUseGameTune));

        number(Firebase_BannerType, UserHelper.SetBannerType);
        number(Firebase_AdFrequencyDuration, UserHelper.SetAdFrequencyDuration);
    }

    private static void logged(string setting, bool on, Action<bool> write)
    {
        UserHelper.DebugLog("Remote config: " + setting + " = " + (on ? "True" : "False"), true);
        write(on);
    }

    // A key the project does not define keeps its stored value, and so does one whose value cannot be
    // read; either is logged and the keys after it are still applied.
    private static void truth(string key, Action<bool> write)
    {
        // Null from defined() ends the call; the reason has already been logged there.
        if (defined(key) is not { } value) return;
        bool on;
        // The write stays outside the try, so a FormatException thrown by a setter is not reported
        // as an unreadable value.
        try { on = value.BooleanValue; }
        catch (FormatException) { unreadable(key, "a truth value"); return; }
        write(on);
    }

    private static void number(string key, Action<int> write)
    {
        if (defined(key) is not { } value) return;
        long whole;
        try { whole = value.LongValue; }
        catch (Exception e) when (e is FormatException or OverflowException) { unreadable(key, "a number"); return; }
        // The value is read as 64 bits but settings hold 32. Without this check the cast would
        // wrap, and 4294967301 would be stored as 5.
        if (whole is < int.MinValue or > int.MaxValue) { unreadable(key, "a number in range"); return; }
        write((int)whole);
    }

    private static ConfigValue? defined(string key)
    {
        var value = RemoteConfig.GetValue(key);
        // A value from any source other than the server counts as undefined, so a built-in default
        // cannot overwrite a stored setting.
        if (value.Source == ValueSource.RemoteValue) return value;
        UserHelper.DebugLog("Remote config: \"" + key + "\" is not defined; its setting keeps its stored value", true);
        return null;
    }

    private static void unreadable(string key, string kind) =>
        UserHelper.DebugLog("Remote config: \"" + key + "\" is not " + kind + "; its setting keeps its stored value", true);

    private static void tokenComplete(SdkTask<string> token)
    {
        if (token.IsCanceled)
        {
            Log.Info("Get instance id token canceled.");
            return;
        }
        if (token.IsFaulted)
        {
            Log.Info("Get instance id token encountered an error.");
            return;
        }
        if (!token.IsCompleted) return;
        Log.Info("Get instance id token completed successfully!");
        // An empty token is not stored, so the one from an earlier run remains.
        if (string.IsNullOrEmpty(token.Result)) return;
        PlayerPrefs.SetString(C.PlayerPrefKeys.InstanceIdToken, token.Result);
        PlayerPrefs.Save();
    }
}
