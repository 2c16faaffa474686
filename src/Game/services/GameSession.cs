using System.Globalization;
using Pibo.Engine;
using Utils;

namespace ZTracking;

/// <summary>
/// Play-session tracking: counts the session and the launch, starts a new session's best score, asks for
/// the gacha bundle, and stamps the time the player left so the return interstitial can tell how long ago.
/// </summary>
public class GameSession : Behaviour
{
    public const string ObjectName = "_GameSession";
    private const string DefaultJoinDate = "20180127";

    private bool _didInit;

    public int SessionCount { get; private set; }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Runs once; later calls do nothing.</summary>
    public void Init()
    {
        if (_didInit) return;
        _didInit = true;
        SessionCount = UserHelper.AddSessionCount();
        UserHelper.AddOpenGameCount();
        resetSession();
        UserHelper.DebugLog("Session " + SessionCount + " starts; joined " + joinDate());
        G.AssetBundleManager?.LoadStickers(this);
    }

    /// <summary>
    /// The stored join date. The start-up stores it on the first launch only after the session has begun,
    /// so a missing one means the player joins today.
    /// </summary>
    private static string joinDate() => PlayerPrefs.HasKey(C.PlayerPrefKeys.JoinDate)
        ? PlayerPrefs.GetString(C.PlayerPrefKeys.JoinDate, DefaultJoinDate)
        : WallClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public void resetSession()
    {
        if (G.ProfileService is { } profile) profile.SessionBestScore = -1;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) stampExit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) stampExit();
    }

    protected override void OnApplicationQuit() => stampExit();

    private static void stampExit()
    {
        PlayerPrefs.SetString(C.PlayerPrefKeys.GameSession.LastExitIn, WallClock.Now.ToString(CultureInfo.CurrentCulture));
        PlayerPrefs.Save();
    }
}
