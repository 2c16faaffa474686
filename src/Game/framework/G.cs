using System.Collections;
using Data;
using Framework.Interface;
using Framework.Service;
using Framework.Service.Ads;
using Pibo.Engine;
using Profile;
using Utils;

/// <summary>
/// The service locator: every service is created once at start-up, in two stages, and handed out here.
/// Each property returns its field unchanged, so it is null until the start-up step that creates it.
/// <para>The connections between services, data and screens are made here too, each in the step that
/// creates its source: crash reporter ← <see cref="UserHelper.CrashReporterLog"/>; profile → the texts'
/// language (its own start); content → <see cref="TextHelper.Content"/> and the stand-ins' window texts;
/// advertisements → <see cref="UserHelper.IsInterstitialLoaded"/>; leaderboard ←
/// <see cref="global::Profile.ProfileService.SendScoreToLeaderboard"/>; cloud save ←
/// <see cref="global::Profile.ProfileService.PushToCloud"/>; notifications ← the content's refresh after a
/// change of language. The start-up object (<see cref="Entrances.DebugBuild"/>) adds analytics, the
/// advertisement events' reports and the helper objects.</para>
/// </summary>
public static class G
{
    public const string DatabaseName = "db.db";

    private static ICrashlyticService? _crashlyticService;
    private static GameDataService? _gameDataService;
    private static AudioPlayer? _audioPlayer;
    private static ProfileService? _profileService;
    private static DataService? _dataService;
    private static IAdsService? _adsService;
    private static ILeaderboardService? _leaderboardService;
    private static CloudDataHelper? _cloudDataHelper;
    private static SQLiteHelper? _sqliteHelper;
    private static IIAPService? _iapService;
    private static IRemoteConfigService? _remoteConfigService;
    private static ILocalNotificationService? _localNotificationService;
    private static IRealTimeDatabaseService? _realtimeDatabaseService;
    private static IPushNotificationService? _pushNotificationService;
    private static AssetBundleManager? _assetBundleManager;
    private static IGameTuneService? _gameTuneService;
    private static IFirebaseService? _firebaseService;
    private static bool didEnableFirebase;

    /// <summary>Told the name of each step as it begins; tests throw from it to see a step fail.</summary>
    internal static Action<string>? StepStarting;

    public static ICrashlyticService? CrashlyticService { get => _crashlyticService; internal set => _crashlyticService = value; }
    public static GameDataService? GameDataService => _gameDataService;
    public static AudioPlayer? AudioPlayer => _audioPlayer;
    public static ProfileService? ProfileService => _profileService;
    public static DataService? DataService => _dataService;
    public static IAdsService? AdsService { get => _adsService; internal set => _adsService = value; }
    public static ILeaderboardService? LeaderboardService => _leaderboardService;
    public static CloudDataHelper? CloudDataHelper => _cloudDataHelper;
    public static SQLiteHelper? SQLiteHelper { get => _sqliteHelper; internal set => _sqliteHelper = value; }
    public static IIAPService? IAPService { get => _iapService; internal set => _iapService = value; }
    public static IRemoteConfigService? RemoteConfigService { get => _remoteConfigService; internal set => _remoteConfigService = value; }
    public static ILocalNotificationService? LocalNotificationService { get => _localNotificationService; internal set => _localNotificationService = value; }
    public static IRealTimeDatabaseService? RealtimeDatabaseService => _realtimeDatabaseService;
    public static IPushNotificationService? PushNotificationService { get => _pushNotificationService; internal set => _pushNotificationService = value; }
    public static AssetBundleManager? AssetBundleManager { get => _assetBundleManager; internal set => _assetBundleManager = value; }
    public static IGameTuneService? GameTuneService { get => _gameTuneService; internal set => _gameTuneService = value; }

    /// <summary>The first start-up stage: crash reporting, saved game, audio and profile, content, advertisements.</summary>
    public static IEnumerator Init()
    {
        UserHelper.DebugLog("Start G.Init()", true);
        StepStarting?.Invoke("CrashlyticService");
        var crashlytics = new CrashlyticService();
        _crashlyticService = crashlytics;
        UserHelper.CrashReporterLog = crashlytics.LogMessage;
        yield return crashlytics.Initialize();

        StepStarting?.Invoke("GameDataService");
        CreateGameDataService();
        CreateAudioPlayer();
        var profile = CreateProfileService();
        // The profile's start also makes the texts follow its language.
        yield return profile.Init();

        StepStarting?.Invoke("DataService");
        yield return CreateDataService().Init();

        StepStarting?.Invoke("AdsService");
        var ads = new AdsService();
        _adsService = ads;
        UserHelper.IsInterstitialLoaded = ads.IsInterstitialLoaded;
        yield return ads.Initialize();
    }

    /// <summary>The second start-up stage: every service the first screen can do without, then the back-end check.</summary>
    public static IEnumerator InitUnimportantService()
    {
        StepStarting?.Invoke("LeaderboardService");
        var leaderboard = _leaderboardService = new GoogleLeaderboardService();
        global::Profile.ProfileService.SendScoreToLeaderboard = leaderboard.SendScore;
        yield return leaderboard.Initialize();

        StepStarting?.Invoke("CloudDataHelper");
        yield return CreateCloudDataHelper().Init();
        yield return WaitForEndOfFrame.Instance;

        StepStarting?.Invoke("SQLiteHelper");
        // Opened when first needed: the first screens read only what its start record keeps.
        _sqliteHelper = new SQLiteHelper(DatabaseName, openNow: false);
        yield return WaitForEndOfFrame.Instance;

        StepStarting?.Invoke("IAPService");
        var iap = _iapService = new IAPService();
        yield return iap.Initialize();

        StepStarting?.Invoke("RemoteConfigService");
        var remoteConfig = _remoteConfigService = new RemoteConfigService();
        yield return remoteConfig.Initialize();

        StepStarting?.Invoke("LocalNotificationService");
        var notifications = _localNotificationService = new LocalNotificationService();
        if (_dataService is { } content) content.InitializeLocalNotifications = notifications.Initialize;
        yield return notifications.Initialize(_dataService?.LocalNotificationsData ?? new List<LocalNotification>());

        StepStarting?.Invoke("RealtimeDatabaseService");
        var database = _realtimeDatabaseService = new DatabaseService();
        yield return database.Initialize();

        StepStarting?.Invoke("PushNotificationService");
        var push = _pushNotificationService = new FirebasePushNotificationService();
        yield return push.Initialize();

        StepStarting?.Invoke("AssetBundleManager");
        var bundles = _assetBundleManager = new AssetBundleManager();
        yield return bundles.Initialize();

        StepStarting?.Invoke("GameTuneService");
        var gameTune = _gameTuneService = new GameTuneService();
        yield return gameTune.Initialize();

        StepStarting?.Invoke("FirebaseService");
        var firebase = _firebaseService = new FirebaseService();
        yield return firebase.Initialize();

        initFirebase();
        UserHelper.DebugLog("End G.Init()", true);
    }

    private static void initFirebase()
    {
        if (didEnableFirebase || _firebaseService is null) return;
        didEnableFirebase = true;
        try
        {
            _firebaseService.CheckAndResolveDependencies();
        }
        catch (Exception e)
        {
            didEnableFirebase = false;
            UserHelper.DebugLog("Failed to initFirebase. Error: " + e.Message, true);
        }
    }

    /// <summary>The saved-game step: its own persistent object, the file loaded.</summary>
    internal static GameDataService CreateGameDataService() => _gameDataService = global::Data.GameDataService.CreateIns();

    /// <summary>The audio step: a new object "AudioPlayer" with the player and its sources.</summary>
    internal static AudioPlayer CreateAudioPlayer()
    {
        var player = new GameObject("AudioPlayer").AddComponent<AudioPlayer>();
        _audioPlayer = player;
        player.Init();
        return player;
    }

    /// <summary>The content step: the texts read from this content from now on.</summary>
    internal static DataService CreateDataService()
    {
        var content = _dataService = new DataService();
        TextHelper.Content = () => content;
        // The stand-ins' own windows (store dialog, leaderboard) read in the player's language too.
        Pibo.Sdks.StandInUi.Texts = TextHelper.GetTextByKey;
        return content;
    }

    /// <summary>The profile step: the file is loaded now; the stage then waits for <see cref="ProfileService.Init"/>.</summary>
    internal static ProfileService CreateProfileService() => _profileService = new ProfileService();

    /// <summary>The cloud-save step; profile saves push to the cloud from here on.</summary>
    internal static CloudDataHelper CreateCloudDataHelper()
    {
        var helper = _cloudDataHelper = new CloudDataHelper();
        global::Profile.ProfileService.PushToCloud = helper.PushDataToCloud;
        return helper;
    }

    /// <summary>Forgets the saved-game and profile services, so the next engine run in a test starts without them.</summary>
    internal static void ForgetDataServices()
    {
        _gameDataService = null;
        _profileService = null;
    }

    /// <summary>Forgets the cloud-save coordinator and its push hook.</summary>
    internal static void ForgetCloudDataHelper()
    {
        _cloudDataHelper = null;
        global::Profile.ProfileService.PushToCloud = null;
    }

    /// <summary>Forgets every service and the hooks the start-up joined, so the next engine run starts clean.</summary>
    internal static void ForgetServices()
    {
        ForgetDataServices();
        ForgetCloudDataHelper();
        _crashlyticService = null;
        _audioPlayer = null;
        _dataService = null;
        _adsService = null;
        _leaderboardService = null;
        _sqliteHelper?.Dispose();
        _sqliteHelper = null;
        _iapService = null;
        _remoteConfigService = null;
        _localNotificationService = null;
        _realtimeDatabaseService = null;
        _pushNotificationService = null;
        _assetBundleManager = null;
        _gameTuneService = null;
        _firebaseService = null;
        didEnableFirebase = false;
        StepStarting = null;
        UserHelper.CrashReporterLog = null;
        UserHelper.IsInterstitialLoaded = null;
        global::Profile.ProfileService.SendScoreToLeaderboard = null;
        TextHelper.Reset();
        Pibo.Sdks.StandInUi.Texts = null;
        // The store's and the leaderboard's answers are class-wide; a new run starts without the last one's listeners.
        global::Framework.Service.IAPService.ResetCallbacks();
        GoogleLeaderboardService.OnLoginCompleted = null;
        GoogleLeaderboardService.OnLoadScoreSuccess = null;
    }
}
