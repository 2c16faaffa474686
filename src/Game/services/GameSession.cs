using System.Collections;
using Pibo.Engine;
using Utils;
using ZTask;
using static C.PlayerPrefKeys;
using SessionKeys = C.PlayerPrefKeys.GameSession;

namespace ZTracking;

/// <summary>
/// Play-session tracking: counts sessions and launches, reports each run's start and end, the return on
/// the day after joining and the daily online and offline play time, starts a new session best score
/// whenever the player comes back, and shows an interstitial on a return after a long enough absence.
/// </summary>
public class GameSession : Behaviour
{
    public const string ObjectName = "_GameSession";
    private const float ReportDelaySeconds = 10f;

    private float _durationInSeconds;
    private float _onlineTime;
    private float _offlineTime;
    private bool _isInited;
    private bool onPause;
    private bool didShowAdFrequency;
    private bool _isCounting;

    public float DurationInSeconds => _durationInSeconds;
    public float OnlineTime => _onlineTime;
    public float OfflineTime => _offlineTime;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Runs once, at start-up; later calls do nothing.</summary>
    public void Init()
    {
        if (_isInited) return;
        int wasStarting = PlayerPrefs.GetInt(SessionKeys.IsStarting, 0);
        float previousDuration = PlayerPrefs.GetFloat(SessionKeys.Duration, 0f);
        float total = PlayerPrefs.GetFloat(SessionKeys.TotalDuration, 0f) + previousDuration;
        PlayerPrefs.SetFloat(SessionKeys.TotalDuration, total);

        // A run that ended without a quit notification stored 0 at its start, so it reports 0.
        if (wasStarting == 1)
            TaskManager.DoSecondsAfter(() => TrackingManager.TrackSessionEnd((int)Math.Ceiling(previousDuration)), ReportDelaySeconds);

        var now = WallClock.Now;
        TaskManager.DoSecondsAfter(() => TrackingManager.TrackSessionStart(now.Hour), ReportDelaySeconds);

        if ((now - TrackingManager.GetJoinDate()).Days == 1 && PlayerPrefs.GetInt(IsTrackDay1Return, 0) == 0)
        {
            TaskManager.DoSecondsAfter(() =>
            {
                TrackingManager.TrackDay1Return((int)total);
                PlayerPrefs.SetInt(IsTrackDay1Return, 1);
                PlayerPrefs.Save();
            }, ReportDelaySeconds);
        }

        _durationInSeconds = 0f;
        PlayerPrefs.SetFloat(SessionKeys.Duration, 0f);
        PlayerPrefs.SetInt(SessionKeys.IsStarting, 1);
        int sessions = UserHelper.AddSessionCount();
        UserHelper.AddOpenGameCount();
        UserHelper.DebugLog("Session " + sessions + " starts; joined " + joinDate());

        _isInited = true;
        resetSession();
        startCounting();
        G.AssetBundleManager?.LoadStickers(this);
    }

    /// <summary>
    /// The stored join date. The start-up stores it on the first launch only after the session has begun,
    /// so a missing one means the player joins today.
    /// </summary>
    private static string joinDate() => PlayerPrefs.HasKey(JoinDate)
        ? PlayerPrefs.GetString(JoinDate, "")
        : WallClock.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sends the previous days' play time on a new day, and starts a new session best score.</summary>
    public void resetSession()
    {
        checkSubmitOnlineAndOfflineTime();
        if (G.ProfileService is { } profile) profile.SessionBestScore = -1;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_isInited) return;
        if (hasFocus) comeBack();
        else leave("Lost focus at ");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_isInited) return;
        onPause = paused;
        if (paused)
        {
            leave("Paused at ");
            return;
        }
        // The counting routine ends when it sees a pause; a resume starts it again, unless it never stopped.
        startCounting();
        comeBack();
    }

    protected override void OnApplicationQuit()
    {
        if (!_isInited) return;
        var now = WallClock.Now;
        UserHelper.DebugLog("Last time Exit in: " + UserHelper.FormatLocalTime(now), true);
        PlayerPrefs.SetFloat(SessionKeys.Duration, _durationInSeconds);
        PlayerPrefs.SetString(SessionKeys.LastExitIn, UserHelper.FormatLocalTime(now));
        PlayerPrefs.SetFloat(TotalDurationCount, PlayerPrefs.GetFloat(TotalDurationCount, 0f) + _durationInSeconds);
        saveOnlineOfflineTime(now);
        PlayerPrefs.Save();
    }

    private void startCounting()
    {
        if (_isCounting || onPause) return;
        _isCounting = true;
        StartCoroutine(updateOnlineOfflineTime());
    }

    // Read when yielded, so the one wait serves every second of every session without a new one each time.
    private static readonly WaitForSeconds OneSecond = new(1f);

    private IEnumerator updateOnlineOfflineTime()
    {
        while (!onPause)
        {
            _durationInSeconds += 1f;
            if (Application.internetReachability != NetworkReachability.NotReachable) _onlineTime += 1f;
            else _offlineTime += 1f;
            // Game time: nothing is counted while the pause popup holds the time scale at 0.
            yield return OneSecond;
        }
        _isCounting = false;
    }

    private void leave(string what)
    {
        didShowAdFrequency = false;
        var now = WallClock.Now;
        UserHelper.DebugLog(what + UserHelper.FormatLocalTime(now), true);
        PlayerPrefs.SetString(SessionKeys.LastExitIn, UserHelper.FormatLocalTime(now));
        saveOnlineOfflineTime(now);
        PlayerPrefs.Save();
    }

    private void saveOnlineOfflineTime(DateTime now)
    {
        PlayerPrefs.SetFloat(SessionKeys.offlineTime, _offlineTime);
        PlayerPrefs.SetFloat(SessionKeys.onlineTime, _onlineTime);
        PlayerPrefs.SetString(SessionKeys.onlineTimeLastSave, UserHelper.FormatLocalTime(now));
    }

    private void comeBack()
    {
        resetSession();
        showInterstitialIfNeed();
    }

    private void checkSubmitOnlineAndOfflineTime()
    {
        UserHelper.DebugLog("checkSubmitOnlineAndOfflineTime", true);
        _onlineTime = PlayerPrefs.GetFloat(SessionKeys.onlineTime, 0f);
        _offlineTime = PlayerPrefs.GetFloat(SessionKeys.offlineTime, 0f);
        var saved = PlayerPrefs.GetString(SessionKeys.onlineTimeLastSave, "");
        if (string.IsNullOrEmpty(saved)) return;
        try
        {
            if (WallClock.Now.Date <= UserHelper.ParseLocalTime(saved).Date) return;
            TrackingManager.TrackGameSessionPlayTime(_onlineTime, _offlineTime);
            _onlineTime = 0f;
            _offlineTime = 0f;
        }
        catch (Exception e)
        {
            Log.Info("Failed to checkSubmitOnlineAndOfflineTime. Error: " + e.Message);
        }
    }

    private void showInterstitialIfNeed()
    {
        UserHelper.DebugLog("start showInterstitialIfNeed", true);
        if (canShowAds())
        {
            try
            {
                G.AdsService?.ShowInterstitial(false);
                didShowAdFrequency = true;
            }
            catch (Exception e)
            {
                Log.Info("Failed to show interstitial. Error: " + e.Message);
            }
        }
        UserHelper.DebugLog("end showInterstitialIfNeed", true);
    }

    private bool canShowAds()
    {
        if (!UserHelper.canShowAdFrequency() || !UserHelper.EnableAdFrequenceFromBackground) return false;
        var lastExit = PlayerPrefs.GetString(SessionKeys.LastExitIn, "");
        if (string.IsNullOrEmpty(lastExit) || didShowAdFrequency) return false;
        try
        {
            return (WallClock.Now - UserHelper.ParseLocalTime(lastExit)).TotalMinutes >= UserHelper.AdFrequencyDuration;
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to check canShowAds " + e.Message, true);
            return false;
        }
    }
}
